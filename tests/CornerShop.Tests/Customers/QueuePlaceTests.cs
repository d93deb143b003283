using CornerShop.Customers;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Tests.Customers;

/// <summary>
/// The manager's lists when someone leaves: who keeps a queue place, who is still inside, who is sent for next,
/// and when the day can be ended. The figures stand still; only the lists and the orders they are given count.
/// </summary>
public sealed class QueuePlaceTests : IDisposable
{
    private readonly CustomerShop _shop = new();
    private AI_Manager manager => _shop.manager;

    public void Dispose() => _shop.Dispose();

    public enum Leaves { HeadPays, HeadOffTheInsideListPays, BrowserPays, StrangerPays, MiddleWalksAway, HeadWalksAway }

    [Theory]
    // who leaves and how; the queue and the inside list after it (by letter), whether someone new is sent for, who
    // heads for the counter and who moves up to the second slot
    [InlineData(Leaves.HeadPays, "bc", "bcd", true, 'b', 'c')]
    [InlineData(Leaves.HeadOffTheInsideListPays, "bc", "bcd", true, 'b', 'c')]
    [InlineData(Leaves.BrowserPays, "abc", "abc", false, ' ', ' ')]
    [InlineData(Leaves.StrangerPays, "abc", "abcd", false, ' ', ' ')]
    [InlineData(Leaves.MiddleWalksAway, "ac", "acd", false, ' ', 'c')]
    [InlineData(Leaves.HeadWalksAway, "bc", "bcd", false, 'b', 'c')]
    public void Whoever_leaves_gives_up_its_place_and_those_behind_move_up(
        Leaves how, string queue, string inside, bool newSent, char toCounter, char toSecondSlot)
    {
        _shop.Open();
        var f = Enumerable.Range(0, 5).Select(_ => manager.FemaleCustomerPool).ToArray();
        AIController By(char c) => f[c - 'a'];
        manager.inShopCustomer.AddRange(f.Take(4));
        manager.customerQueue.AddRange(f.Take(3));
        if (how == Leaves.HeadOffTheInsideListPays) manager.inShopCustomer.Remove(f[0]);

        switch (how)
        {
            case Leaves.HeadPays or Leaves.HeadOffTheInsideListPays: manager.ExitingShop(f[0]); break;
            case Leaves.BrowserPays: manager.ExitingShop(f[3]); break;
            case Leaves.StrangerPays: manager.ExitingShop(f[4]); break;
            case Leaves.MiddleWalksAway: manager.RemoveCustomerFromShop(f[1]); break;
            default: manager.RemoveCustomerFromShop(f[0]); break;
        }

        Assert.Equal(queue.Select(By), manager.customerQueue);
        Assert.Equal(inside.Select(By), manager.inShopCustomer);
        Assert.Equal(newSent, manager.outSideShopCustomer.Count == 1);
        _shop.RunFor(0.5f);
        foreach (var ai in f)
        {
            bool headed = ai == (toCounter == ' ' ? null : By(toCounter));
            Assert.Equal(headed, ai.currAction == AiCurrAction.CheckOut);
        }
        Assert.Equal(toCounter != ' ', manager.waitingFormCustomer);
        if (toSecondSlot != ' ')
        {
            Assert.Same(manager.QueuePoints[1], By(toSecondSlot).targetPos);
            Assert.Equal(AiCurrAction.MovingToQueue, By(toSecondSlot).currAction);
        }
        else Assert.All(f, ai => Assert.NotEqual(AiCurrAction.MovingToQueue, ai.currAction));
    }

    [Fact]
    public void A_head_of_the_queue_not_at_the_counter_two_seconds_after_the_queue_moved_is_sent_straight_there()
    {
        // Nothing queued, or no slots: nothing to send.
        manager.QueueStuck();
        var head = manager.FemaleCustomerPool;
        manager.customerQueue.Add(head);
        var slots = manager.QueuePoints;
        manager.QueuePoints = Array.Empty<Transform>();
        manager.QueueStuck();
        Assert.NotEqual(AiCurrAction.CheckOut, head.currAction);
        manager.QueuePoints = slots;

        manager.waitingFormCustomer = true;
        _shop.RunFor(1.9f);
        Assert.NotEqual(AiCurrAction.CheckOut, head.currAction);
        Assert.True(manager.waitingFormCustomer);
        _shop.RunFor(0.2f);
        Assert.Equal(AiCurrAction.CheckOut, head.currAction);
        Assert.Same(slots[0], head.targetPos);
        Assert.False(manager.waitingFormCustomer);
        Assert.Equal(0f, manager.waitTime);
    }

    [Theory]
    // working hours, hours from the closing hour, someone else still inside: whether the end-day button shows when
    // a customer leaves
    [InlineData(false, 0, false, true)]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 0, false, false)]     // the clock has not closed the day yet
    [InlineData(false, -10, false, false)]  // the morning before opening
    [InlineData(false, 0, true, false)]
    public void The_end_day_button_shows_when_the_last_customer_leaves_after_closing(bool workingHours, int fromClosing, bool othersInside, bool shown)
    {
        var button = UIManager.instance!.endDayButton!;
        _shop.clock.SetEndDayButton(false);
        var leaving = manager.FemaleCustomerPool;
        manager.inShopCustomer.Add(leaving);
        if (othersInside) manager.inShopCustomer.Add(manager.MaleCustomerPool);
        _shop.day.isWorkingHours = workingHours;
        _shop.day.hours = _shop.clock.shopClosingHour + fromClosing;

        var banner = TutorialHandler.instance!.objectiveBanner!;
        banner.Hide();

        manager.RemoveCustomerFromShop(leaving);

        Assert.Equal(shown, button.activeSelf);
        // The banner says to end the day, not to open the shop.
        Assert.Equal(shown, banner.isShown);
        if (shown) Assert.Equal(string.Concat(ObjectiveBanner.EndDay), banner.objectiveText);
    }
}
