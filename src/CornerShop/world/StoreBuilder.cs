using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using static CornerShop.World.ShopLayout;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>
/// The shop's stock fixtures: the box manager with a box template per product, the racks manager with a template
/// per rack kind, the trash point, the drop points for deliveries and the floor areas where racks may not stand.
/// Racks and boxes themselves are built from the loaded game.
/// </summary>
public static class StoreBuilder
{
    public static readonly Color NoPlaceColor = Color.Rgba(235, 70, 60, 90);

    public static void Build()
    {
        var root = new GameObject("Store");
        var economy = DataManager.Instance?.GetPricingData() ?? new EconomyData();
        var boxTemplates = BoxTemplates.All(economy);

        var drops = new GameObject("Drop points", root.transform);
        var dropPoints = DropPoints.Select((p, i) =>
        {
            var t = new GameObject($"Drop {i}", drops.transform).transform;
            t.position = p;
            return t;
        }).ToArray();

        // The box manager subscribes to the loaded game before the racks manager: boxes are rebuilt first.
        new GameObject("Boxes", root.transform).AddComponent<BoxManager>(m =>
        {
            m.BoxesRef = boxTemplates;
            m.RewardedBox = boxTemplates.Where(t => !t.boxData.isCrate).ToArray();
            m.dropPoints = dropPoints;
        });

        var rackParent = new GameObject("Racks", root.transform);
        rackParent.AddComponent<RackContainer>();
        var noPlace = BuildNoPlaceAreas(root.transform);
        rackParent.AddComponent<RacksManager>(m =>
        {
            m.rackTemplates = RackTemplates.All();
            m.rackParent = rackParent.transform;
            m.NotPlaceAblePts = noPlace;
        });

        BuildDumpPoint(root.transform);
    }

    /// <summary>The trash point: an aimable volume over the bin, and the point boxes fly into.</summary>
    private static DumpPoint BuildDumpPoint(Transform parent)
    {
        var go = new GameObject("Trash point", parent);
        go.transform.position = TrashPoint;
        var c = go.AddComponent<BoxCollider>();
        c.center = new Vector3(0, 0.5f, 0);
        c.size = new Vector3(0.7f, 1.0f, 0.7f);
        var target = new GameObject("Into the bin", go.transform).transform;
        target.localPosition = new Vector3(0, 0.8f, 0);
        var interaction = go.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.dump;
            i.InteractionPrompt = "Throw To Trash";
        });
        go.SetLayerRecursively(StoreLayers.Interactable);
        var dump = go.AddComponent<DumpPoint>(d =>
        {
            d.DumpPt = target;
            d.Interaction = interaction;
        });
        interaction.OnInteractWithObjects += dump.DumpIt;
        return dump;
    }

    /// <summary>Where racks may not stand: the counter and its queue lane, the entrance and the delivery area.</summary>
    private static GameObject BuildNoPlaceAreas(Transform parent)
    {
        var root = new GameObject("No-place areas", parent);
        var counter = new Vector4(CounterCenter.X - CounterSize.X / 2 - 1.5f, CounterCenter.Z - CounterSize.Z / 2 - 0.6f,
            InteriorMaxX, CounterCenter.Z + CounterSize.Z / 2 + 2.2f);
        var entrance = new Vector4(EntranceCenterX - EntranceWidth / 2 - 0.4f, InteriorMinZ, EntranceCenterX + EntranceWidth / 2 + 0.4f, InteriorMinZ + 1.6f);
        foreach (var (name, a) in new[] { ("Counter", counter), ("Entrance", entrance), ("Deliveries", BackArea) })
        {
            var area = Span(name, root.transform, a.X, a.Y, a.Z, a.W, 0.004f, 0.6f, NoPlaceColor, StoreLayers.IgnoreRaycast);
            area.isStatic = false;
            area.GetComponent<MeshRenderer>()!.transparent = true;
            area.GetComponent<BoxCollider>()!.isTrigger = true;
            // Counted as a wall by a carried rack's overlap volume; boxes fly over it.
            area.AddComponent<Walls>(w => w.IsOutSideCollider = true);
        }
        root.SetActive(false);
        return root;
    }
}
