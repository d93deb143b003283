/*
 * Rebuilds racks from the save when the registry holds none, so the game's data must be loaded
 * before EnsureStocked runs. It creates the item pool and registry if they are missing, then
 * registers one rack from Build per saved record. Build links rack and shelves in both directions
 * before calling SetShelves.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.World;

namespace CornerShop.Bench;

/// <summary>
/// Puts the saved racks of the loaded game into a scene whose rack registry restored none (a build without rack
/// templates): plain racks with the saved shelves, stand points on both long sides and an obstacle on the
/// obstacle layer, so customers have something to shop from.
/// </summary>
internal static class StandInRacks
{
    public static void EnsureStocked()
    {
        // One registered rack is enough to leave the scene untouched, so a repeat call after racks
        // were added does nothing.
        if (RacksManager.instance is { racks.Count: > 0 }) return;
        if (ItemManager.Instance == null) new GameObject("Item pool").AddComponent<ItemManager>();
        var registry = RacksManager.instance ?? new GameObject("Racks registry").AddComponent<RacksManager>();
        GameObject.Find("Racks")?.SetActive(false);
        var data = DataManager.Instance!;
        foreach (var saved in data.shopData.racksData) registry.racks.Add(Build(saved));
    }

    private static Rack Build(RackDatum saved)
    {
        var size = ShopLayout.RackSize;
        var go = new GameObject($"{saved.type} (stand-in)");
        go.transform.position = saved.transformData.GetPos();
        go.transform.rotation = Rotation.Euler(saved.transformData.GetEulerAngles());
        var obstacle = new GameObject("AiCollider", go.transform) { layer = ShopLayout.ObstacleLayer };
        // Raised by half the height so that a box centred here stands on the rack's base instead
        // of sinking through it.
        obstacle.transform.localPosition = new Vector3(0f, size.Y / 2, 0f);
        obstacle.AddComponent<BoxCollider>(c => c.size = size);
        var points = new List<Transform>();
        foreach (float side in new[] { 1f, -1f })
            foreach (float along in new[] { -0.6f, 0f, 0.6f })
            {
                var p = new GameObject("Stand", go.transform).transform;
                // Three points per side, 0.45 beyond the rack's face: a depth of 1 would give z =
                // 0.95 and -0.95.
                p.localPosition = new Vector3(along, 0f, side * (size.Z / 2 + 0.45f));
                points.Add(p);
            }
        // A record with null shelves yields a rack with an empty handler array.
        var shelves = saved.shelves ?? Array.Empty<Shelf>();
        var handlers = new ShelfHandler[shelves.Length];
        var rack = go.AddComponent<Rack>(r =>
        {
            r.AiCollider = obstacle;
            r.customerPosition = points.ToArray();
            r.SimpleMesh = new GameObject("Solid", go.transform);
            r.Tranparentmesh = new GameObject("Clear", go.transform);
            r.CollisionDectector = new GameObject("Overlap", go.transform);
        });
        for (int j = 0; j < shelves.Length; j++)
        {
            var s = new GameObject($"Shelf {j}", go.transform);
            // Four levels per side, 0.4 apart: shelf 5 sits at height 0.6 on the back, z = -0.2.
            s.transform.localPosition = new Vector3(0f, 0.2f + 0.4f * (j % 4), j < 4 ? 0.2f : -0.2f);
            var holder = new GameObject("Grid", s.transform);
            // The lambda captures this per-iteration copy because j is one variable shared by the
            // whole loop.
            int index = j;
            handlers[j] = s.AddComponent<ShelfHandler>(h =>
            {
                h.shelfIndex = index;
                h.rack = rack;
                h.GridHolder = holder.transform;
            });
        }
        // Assigned only now because the handlers needed the finished rack reference first.
        rack.shelvesHandlers = handlers;
        rack.rackData = saved;
        rack.SetShelves();
        return rack;
    }
}
