using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;

namespace CornerShop.World;

/// <summary>
/// Scenarios that put the player somewhere in a new game and aim the view, for a look at what the aim offers: the
/// sign seen from the street through the front wall (nothing), the sign from inside (its prompt and button), a box
/// carried right up to a rack (drawn back out of it), a box shown to the wrong rack (the refusal naming the right
/// one), a rack move cancelled (no throw button left behind), and the player behind the counter (see
/// <see cref="CheckoutShowcase"/>).
/// </summary>
public sealed class PlayerShowcase : ShowcaseBase
{
    public const string SignOutside = "sign-outside";
    public const string SignInside = "sign-inside";
    public const string BoxAtRack = "box-at-rack";
    public const string WrongRack = "box-wrong-rack";
    public const string RackCancelled = "rack-move-cancelled";

    private static readonly (string name, string description)[] Names =
    {
        (SignOutside, "a new game with the player in the street aiming at the sign through the front wall"),
        (SignInside, "a new game with the player inside aiming at the open/closed sign"),
        (BoxAtRack, "a new game with the player carrying the strawberries right up against the dry-goods rack"),
        (WrongRack, "a new game with the player showing the strawberries to the dry-goods rack"),
        (RackCancelled, "a new game with the fruit rack picked up and its move cancelled"),
    };

    public static IEnumerable<(string name, string description)> all => Names.Concat(CheckoutShowcase.all);

    public static bool IsShowcase(string? scenario) => all.Any(n => n.name == scenario);

    protected override void OnLoaded() => StartCoroutine(Show(GameWorld.setup.scenario));

    private IEnumerator Show(string? scenario)
    {
        yield return new WaitForSeconds(0.1f);
        var player = PlayerController.Instance;
        if (player == null) yield break;
        var fruit = RacksManager.instance?.racks.FirstOrDefault(r => r.rackData.type == RackType.FruitsSingleRack);
        var dry = RacksManager.instance?.racks.FirstOrDefault(r => r.rackData.type == RackType.DrySingleRack);
        var board = (OnOff.instance?.GetComponent<BoxCollider>()?.bounds.center) ?? Vector3.Zero;
        switch (scenario)
        {
            case CheckoutShowcase.Basket or CheckoutShowcase.Card:
                CheckoutShowcase.Show(scene, scenario == CheckoutShowcase.Card);
                break;
            case SignOutside:
                StandAndAim(player, new Vector3(board.X + 0.4f, 0, -1.6f), board);
                break;
            case SignInside:
                StandAndAim(player, new Vector3(board.X + 0.3f, 0, 2.2f), board);
                break;
            case BoxAtRack or WrongRack:
                var box = BoxManager.instance?.Boxes.FirstOrDefault(b => b.boxData.productType == ItemType.StrawBerry);
                if (box == null || dry == null) yield break;
                var at = box.boxCollider.bounds.center;
                var near = at + Vector3.Normalize(new Vector3(0.5f - at.X, 0, 5f - at.Z)) * 1.1f;
                StandAndAim(player, near with { Y = 0 }, at);
                yield return null;
                player.IntreactedWithSelectedObject();
                yield return new WaitForSeconds(0.6f);
                float away = scenario == BoxAtRack ? 0.55f : 1.3f;
                var shelf = dry.shelvesHandlers[1].shelfCollider!.bounds.center;
                StandAndAim(player, InFront(dry, away), shelf);
                break;
            case RackCancelled:
                if (fruit == null) yield break;
                StandAndAim(player, InFront(fruit, 1.3f), fruit.shelvesHandlers[1].shelfCollider!.bounds.center);
                yield return null;
                player.IntreactionWithFilllCompleted();
                yield return new WaitForSeconds(0.5f);
                player.CancelRackPlacement();
                break;
        }
    }

    private static Vector3 InFront(Rack rack, float distance)
    {
        var p = rack.transform.position + Vector3.Transform(Vector3.UnitZ, rack.transform.rotation) * distance;
        return new Vector3(p.X, 0, p.Z);
    }

    private static void StandAndAim(PlayerController player, Vector3 feet, Vector3 point)
    {
        player.transform.position = feet;
        Physics.SyncTransforms();
        var walker = player.Controller;
        if (walker == null) return;
        var d = point - (feet + new Vector3(0, walker.eyeHeight, 0));
        walker.SetView(MathF.Atan2(d.X, d.Z) * Rotation.Rad2Deg, -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Rotation.Rad2Deg);
    }
}
