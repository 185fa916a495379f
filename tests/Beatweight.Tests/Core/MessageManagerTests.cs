/*
 * Pins how MessageManager routes messages by name to callbacks whose signature has to match the
 * arguments broadcast. The tests subscribe lambdas that append to heard, broadcast, then compare
 * heard with what should have run and Errors with the exact refusal lines. Subscriptions are left
 * in place when a test ends, so the tests rely on the manager starting with no names registered.
 */
using Beatweight.Core;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class MessageManagerTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> heard = [];

    [Fact]
    public void A_broadcast_reaches_every_subscriber_in_order_and_a_double_subscription_twice()
    {
        MessageManager.CallBack<int> first = s => heard.Add("first " + s);
        MessageManager.AddListener("OnHandleSocre", first);
        MessageManager.AddListener<int>("OnHandleSocre", s => heard.Add("second " + s));
        // The same delegate again becomes a further entry at the end of the list, which is why 40
        // is heard as first, second, first and not as two firsts in a row.
        MessageManager.AddListener("OnHandleSocre", first);
        MessageManager.BroadMessage("OnHandleSocre", 40);
        Assert.Equal(["first 40", "second 40", "first 40"], heard);
        Assert.Empty(LogLines);
    }

    [Fact]
    public void A_broadcast_with_the_wrong_argument_type_is_refused()
    {
        MessageManager.AddListener<bool>("OnHandleEnd", won => heard.Add("end " + won));
        // The name is held with a bool signature, so neither an int nor an empty argument list
        // matches; both broadcasts log a line and call nobody.
        MessageManager.BroadMessage("OnHandleEnd", 1);
        MessageManager.BroadMessage("OnHandleEnd");
        Assert.Empty(heard);
        Assert.Equal(
            ["the call Back is null, the callBack type is not sameOnHandleEnd", "the call Back is null, the callBack type is not sameOnHandleEnd"],
            Errors);
    }

    [Fact]
    public void A_subscription_of_another_type_is_refused_and_the_first_type_stays()
    {
        MessageManager.AddListener<int>("OnHandleSocre", s => heard.Add("int " + s));
        // The first subscription fixed the signature as int, so this one is logged and dropped,
        // and the later broadcast of 7 still finds the int callback.
        MessageManager.AddListener<float>("OnHandleSocre", s => heard.Add("float " + s));
        MessageManager.BroadMessage("OnHandleSocre", 7);
        Assert.Equal(["int 7"], heard);
        Assert.Equal(["the messageName is existOnHandleSocre"], Errors);
    }

    [Fact]
    public void A_broadcast_nobody_listens_to_is_reported()
    {
        MessageManager.BroadMessage("OnHandleHit");
        MessageManager.BroadMessage("OnHandleProgress", 0.5f);
        Assert.Equal(["the message name is not existOnHandleHit", "the message name is not existOnHandleProgress"], Errors);
    }

    [Fact]
    public void Removing_the_last_subscriber_forgets_the_name_and_logs_how_many_names_are_left()
    {
        MessageManager.CallBack hit = () => heard.Add("hit");
        MessageManager.AddListener("OnHandleHit", hit);
        MessageManager.AddListener("OnHandleMoney", () => heard.Add("money"));
        // Removal needs an equal delegate, hence the variable: a second lambda with the same body
        // would not match. OnHandleMoney is then the one name left, so "1" is logged, at error
        // level.
        MessageManager.RemoveListener("OnHandleHit", hit);
        MessageManager.BroadMessage("OnHandleHit");
        Assert.Empty(heard);
        Assert.Equal(["1", "the message name is not existOnHandleHit"], Errors);
    }

    [Fact]
    public void Removing_from_an_unknown_name_reports_it_in_each_form_own_words()
    {
        MessageManager.RemoveListener("A", () => { });
        MessageManager.RemoveListener<int>("B", _ => { });
        MessageManager.RemoveListener<int, int>("C", (_, _) => { });
        // D adds no line to the expected three, and the line for C has a space before the name
        // that A and B lack.
        MessageManager.RemoveListener<int, int, int>("D", (_, _, _) => { });
        Assert.Equal(["the message name is not existA", "the message name is not existB", "the message name is not exist C"], Errors);
    }

    [Fact]
    public void Removing_a_callback_of_another_type_is_reported_and_the_subscription_stays()
    {
        MessageManager.AddListener<int>("OnHandleSocre", s => heard.Add("int " + s));
        MessageManager.RemoveListener<float>("OnHandleSocre", _ => { });
        MessageManager.RemoveListener("OnHandleSocre", () => { });
        MessageManager.RemoveListener<int, int>("OnHandleSocre", (_, _) => { });
        MessageManager.RemoveListener<int, int, int>("OnHandleSocre", (_, _, _) => { });
        MessageManager.BroadMessage("OnHandleSocre", 3);
        Assert.Equal(["int 3"], heard);
        Assert.Equal(4, Errors.Count(e => e == "the callBack type is not same, nothing removed from OnHandleSocre"));
        // Together with the count above, this proves that the four mismatched removals logged one
        // line each and the broadcast added none.
        Assert.Equal(4, Errors.Count());
    }

    [Fact]
    public void Two_and_three_argument_messages_carry_their_arguments()
    {
        MessageManager.AddListener<int, string>("Pair", (a, b) => heard.Add(a + b));
        MessageManager.AddListener<int, bool, float>("Triple", (a, b, c) => heard.Add($"{a} {b} {c}"));
        MessageManager.BroadMessage("Pair", 1, "x");
        MessageManager.BroadMessage("Triple", 2, true, 0.5f);
        Assert.Equal(["1x", "2 True 0.5"], heard);
    }

    [Fact]
    public void An_error_in_a_subscriber_reaches_the_broadcaster_and_stops_the_rest()
    {
        MessageManager.AddListener("OnHandleHit", () => throw new InvalidOperationException("bad"));
        MessageManager.AddListener("OnHandleHit", () => heard.Add("later"));
        // The exception leaves BroadMessage unwrapped, and the second subscriber is not reached
        // because callbacks run in subscription order.
        Assert.Throws<InvalidOperationException>(() => MessageManager.BroadMessage("OnHandleHit"));
        Assert.Empty(heard);
    }

    [Fact]
    public void Clearing_forgets_every_subscription()
    {
        MessageManager.AddListener("OnHandleHit", () => heard.Add("hit"));
        MessageManager.ClearAllMessage();
        MessageManager.BroadMessage("OnHandleHit");
        Assert.Empty(heard);
        Assert.Equal(["the message name is not existOnHandleHit"], Errors);
    }
}
