/*
 * Checks that the static events of QM_Events reach their subscribers, stop reaching them after
 * unsubscription, and can be raised with nobody listening. Listen turns an event name into two
 * delegates, one that raises and one that unsubscribes, so a single theory body can run over the
 * names in Events. Subscriptions live in static state, so a ProgressFixture is created before any
 * of them, and its Relaunch is what shows that they do not carry over from one run to the next.
 */
using Engine;
using Kavrolo;

namespace Game.Tests.Progress;

public class EventHubTests
{
    /// <summary>
    /// These strings must match the case labels in Listen. A name with no case there falls into the
    /// default branch and tests the options event, which is how "OptionsChanged" gets there.
    /// </summary>
    public static readonly TheoryData<string> Events =
    [
        "CountDownStarted", "RaceStarted", "PlayerSpawned", "PlayerDied", "Paused", "Resumed", "VehicleChanged", "OptionsChanged",
    ];

    /// <summary>Subscribes a listener that checks the arguments and counts, and returns how to raise the event and unsubscribe.</summary>
    private static (Action raise, Action unsubscribe) Listen(string name, QM_Player player, Action hit)
    {
        int[] sums = [10, 20, 30, 40];
        switch (name)
        {
            case "CountDownStarted":
            {
                QM_Events.onCountDownStarted h = () => hit();
                QM_Events.OnCountDownStarted += h;
                // The handler is kept in a local so that the unsubscribe lambda removes the same
                // delegate that was added.
                return (QM_Events.Event_OnCountDownStarted, () => QM_Events.OnCountDownStarted -= h);
            }
            case "RaceStarted":
            {
                QM_Events.onRaceStarted h = () => hit();
                QM_Events.OnRaceStarted += h;
                return (QM_Events.Event_OnRaceStarted, () => QM_Events.OnRaceStarted -= h);
            }
            case "PlayerSpawned":
            {
                QM_Events.onPlayerSpawned h = p => { Assert.Same(player, p); hit(); };
                QM_Events.OnPlayerSpawned += h;
                return (() => QM_Events.Event_OnPlayerSpawned(player), () => QM_Events.OnPlayerSpawned -= h);
            }
            case "PlayerDied":
            {
                // The sums are compared by content and the player by reference, so a wrong
                // argument fails inside the raise call.
                QM_Events.onPlayerDied h = (p, s) => { Assert.Same(player, p); Assert.Equal([10, 20, 30, 40], s); hit(); };
                QM_Events.OnPlayerDied += h;
                return (() => QM_Events.Event_OnPlayerDied(player, sums), () => QM_Events.OnPlayerDied -= h);
            }
            case "Paused":
            {
                QM_Events.onPaused h = () => hit();
                QM_Events.OnPaused += h;
                return (QM_Events.Event_OnPaused, () => QM_Events.OnPaused -= h);
            }
            case "Resumed":
            {
                QM_Events.onResumed h = () => hit();
                QM_Events.OnResumed += h;
                return (QM_Events.Event_OnResumed, () => QM_Events.OnResumed -= h);
            }
            case "VehicleChanged":
            {
                QM_Events.onVehicleChanged h = i => { Assert.Equal(4, i); hit(); };
                QM_Events.OnVehicleChanged += h;
                return (() => QM_Events.Event_OnVehicleChanged(4), () => QM_Events.OnVehicleChanged -= h);
            }
            default:
            {
                QM_Events.OptionsChanged h = () => hit();
                QM_Events.OnOptionsChanged += h;
                return (QM_Events.Event_OnOptionsChanged, () => QM_Events.OnOptionsChanged -= h);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_reaches_every_subscriber_and_is_harmless_without_one(string name)
    {
        using var f = new ProgressFixture();
        var player = new GameObject("Player").AddComponent<QM_Player>();
        int first = 0, second = 0;

        var (raise, dropFirst) = Listen(name, player, () => first++);
        dropFirst();
        // With the only listener dropped, this passes if raising an event without subscribers does
        // not throw.
        raise(); // nobody listens now

        (raise, dropFirst) = Listen(name, player, () => first++);
        // The second raise delegate is discarded because either one raises the same event for both
        // listeners.
        var (_, dropSecond) = Listen(name, player, () => second++);
        raise();
        Assert.Equal((1, 1), (first, second));

        dropFirst();
        raise();
        // Only the second count moves from 1 to 2, so dropping one listener leaves the other in
        // place.
        Assert.Equal((1, 2), (first, second));
        dropSecond();
    }

    [Fact]
    public void Listeners_of_one_run_do_not_hear_the_next()
    {
        using var f = new ProgressFixture();
        int heard = 0;
        QM_Events.OnPaused += () => heard++;
        QM_API.OnPlayerMoneyChanged += () => heard++;
        // Neither lambda was unsubscribed, so a count of 0 below depends on the relaunch clearing
        // both events.
        f.Relaunch();
        QM_Events.Event_OnPaused();
        QM_API.AddCurrency(5);
        Assert.Equal(0, heard);
    }
}
