/*
 * Runs a customer's stop at one rack as a coroutine, started by ActOnArrival once waitingForItem
 * is set. PickItem asks the shopping policy for types and unit counts, Reach plays the timed grab
 * for a unit, and PutInBasket stores it hidden on the figure. Products collect in pickUpItemList,
 * which TargetNextRack reads to choose between another rack, the queue and leaving. PickItem
 * therefore advances currentRackIndex before FinishPicking, which calls TargetNextRack and then
 * clears waitingForItem so that the next arrival can start the routine again.
 */
using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Customers;

/// <summary>Taking products at a rack: which types and how many, one unit at a time with a reach by shelf height.</summary>
public sealed partial class AIController
{
    /// <summary>One reach motion: the animation, then the waits and tween times of taking one unit from a shelf.</summary>
    public readonly record struct ReachTiming(AnimationState animation, float waitBefore, float moveToHand, float settle,
        float waitAfterGrab, float waitWithFiller);

    /// <summary>Reach timings by shelf index 0 to 3 (low to high).</summary>
    public static readonly ReachTiming[] ReachTimings =
    {
        new(AnimationState.Rack1, 1f, 0.3f, 0.2f, 1.5f, 1.3f),
        new(AnimationState.Rack2, 0.7f, 0.15f, 0.1f, 1f, 1.3f),
        new(AnimationState.Rack3, 1f, 0.2f, 0.2f, 0.7f, 1.5f),
        new(AnimationState.Rack4, 2f, 0.3f, 0.2f, 0.8f, 3f),
    };

    /// <summary>At a rack's stand point: take what the rack offers that the basket does not hold yet, then move on.</summary>
    public IEnumerator PickItem()
    {
        var rack = currentRack;
        if (rack == null)
        {
            FinishPicking();
            yield break;
        }
        // The agent must not turn the figure while it faces the rack; ResetPickingPose hands
        // rotation back.
        agent.updateRotation = false;
        if (targetPos != null)
        {
            Vector3 p = transform.position, stand = targetPos.position;
            var rackTransform = rack.transform;
            // Arrival tolerates 0.5 along x and z, so this slide closes the remaining gap while
            // keeping the figure's own height.
            transform.MoveTo(new Vector3(stand.X, p.Y, stand.Z), 0.5f).OnComplete(() =>
            {
                SetAnimationState(AnimationState.Idle);
                Vector3 d = rackTransform.position - transform.position;
                d.Y = 0f;
                // Standing on the rack's own x and z would give a zero vector, which normalizes to
                // NaN, so the old facing is kept.
                if (d.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(Vector3.Normalize(d));
            });
        }

        var types = rack.GetItemypes();
        rack.AddCostumer(transform);
        if (types.Count == 0 || rack.AllowToPicked)
        {
            rack.RemoveCostumer(transform);
            // An empty or carried rack is passed without raising rackVisitCount, so it does not
            // bring the customer closer to giving up.
            shoppingData.currentRackIndex++;
            yield return new WaitForSeconds(1f);
            FinishPicking();
            yield break;
        }

        var policy = manager?.shopping ?? new ShoppingPolicy(random);
        var chosen = policy.TypesToTake(types, Holds);
        if (chosen.Count == 0)
        {
            rack.RemoveCostumer(transform);
            // Everything offered is already held. At FruitlessRackLimit, 3 such stops without a
            // successful one between them, TargetNextRack stops visiting racks.
            rackVisitCount++;
            shoppingData.currentRackIndex++;
            yield return new WaitForSeconds(1f);
            FinishPicking();
            yield break;
        }

        rackVisitCount = 0;
        int limit = manager?.CheckoutItemsLimit ?? int.MaxValue;
        foreach (var type in chosen)
        {
            // Asked anew for each type, because pickUpItemList has grown by the units taken for
            // the types before it.
            int itemCount = policy.UnitsToTake(pickUpPropability, pickUpItemList.Count, limit, rack.CountOf(type), CustomerTutorial.isEarly);

            if (CustomerTutorial.inCheckoutState)
            {
                var units = rack.GetItemsList(type);
                if (units.Count == 0 || units.Exists(u => u.Item.itemTransform == null))
                {
                    rack.RemoveCostumer(transform);
                    shoppingData.currentRackIndex++;
                    yield return new WaitForSeconds(0.5f);
                    ResetPickingPose();
                    TargetNextRack();
                    continue;
                }
                // In this tutorial state all units of the type are taken with a single reach,
                // played for the first one.
                pickUpItemList.AddRange(units);
                yield return new WaitForSeconds(0.5f);
                yield return Reach(units[0]);
                foreach (var u in units) PutInBasket(u);
                continue;
            }

            for (int j = 0; j < itemCount; j++)
            {
                var unit = rack.GetItem(type);
                // A unit without an object still uses up one of the itemCount tries, so fewer
                // units may be taken.
                if (unit.Item.itemTransform == null) continue;
                // Listed before the waits, so DropUnpaidItems already covers the unit during the
                // reach.
                pickUpItemList.Add(unit);
                yield return new WaitForSeconds(0.5f);
                yield return Reach(unit);
                PutInBasket(unit);
            }
        }
        rack.RemoveCostumer(transform);
        shoppingData.currentRackIndex++;
        yield return new WaitForSeconds(0.5f);
        FinishPicking();
    }

    /// <summary>
    /// One held unit of a type is enough, whatever its count; an empty basket holds nothing.
    /// </summary>
    private bool Holds(ItemType type)
    {
        foreach (var p in pickUpItemList)
            if (p.Item.itemType == type) return true;
        return false;
    }

    /// <summary>Reaches for one unit on its shelf, brings it to the hand and drops it into the basket.</summary>
    private IEnumerator Reach(PickUpItem unit)
    {
        var item = unit.Item.itemTransform;
        // With no motion for this shelf the reach ends at once, and the caller still puts the unit
        // in the basket.
        if (item == null || unit.shelfIndex < 0 || unit.shelfIndex >= ReachTimings.Length) yield break;
        var timing = ReachTimings[unit.shelfIndex];
        SetAnimationState(timing.animation);
        yield return new WaitForSeconds(timing.waitBefore);

        item.KillTweens();
        // Detached with its world position kept, the item starts its flight from where it stood on
        // the shelf.
        item.SetParent(null, worldPositionStays: true);
        var hand = rightHand;
        if (hand != null)
        {
            // The target is the hand's position at this moment; parenting and the local move then
            // absorb any hand movement since. On shelf 0 this takes 0.3 + 0.2 = 0.5 s, well inside
            // the 1.5 s wait before the item is hidden.
            item.MoveTo(hand.position, timing.moveToHand).OnComplete(() =>
            {
                item.SetParent(hand, worldPositionStays: true);
                item.LocalMoveTo(Vector3.Zero, timing.settle);
            });
        }
        yield return new WaitForSeconds(timing.waitAfterGrab);

        item.gameObject.SetActive(false);
        dummyItems?.SetActive(true);
        yield return new WaitForSeconds(timing.waitWithFiller);
    }

    private void PutInBasket(PickUpItem unit)
    {
        var item = unit.Item.itemTransform;
        if (item == null) return;
        item.KillTweens();
        // The first basket is the parent whichever one is shown, which makes no visible difference
        // as the item is inactive; without baskets the figure itself holds it.
        var basket = baskets.Length > 0 ? baskets[0].transform : transform;
        item.SetParent(basket, worldPositionStays: false);
        item.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        item.gameObject.SetActive(false);
    }

    private void ResetPickingPose()
    {
        if (transform.childCount > 0) transform.GetChild(0).localRotation = Quaternion.Identity;
        agent.updateRotation = true;
    }

    private void FinishPicking()
    {
        ResetPickingPose();
        TargetNextRack();
        waitingForItem = false;
    }
}
