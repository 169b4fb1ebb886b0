/*
 * Checks how the event bus delivers messages, and how an event group manages a set of
 * registrations on it. Listeners append to one list of calls, so a single comparison covers who
 * was called, in what order and with which value. The bus is static; the fixture initializes it on
 * a fresh host for each test, which keeps listeners of one test out of the next. Several tests
 * change the registrations in the middle of a delivery, where order matters most.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Framework.Events;

namespace Engine.Framework.Tests;

public sealed class EventBusTests : FrameworkFixture
{
    private readonly List<string> _calls = [];

    private sealed class Ping : IEventMessage
    {
        public int Value { get; set; }
    }

    private sealed class Pong : IEventMessage;

    /// <summary>
    /// Casts to Ping, so it suits only that type. Each call builds a new delegate, so a test that
    /// wants to remove a listener must keep the one it registered.
    /// </summary>
    private Action<IEventMessage> Recorder(string name) => m => _calls.Add(name + ":" + ((Ping)m).Value);

    [Fact]
    public void Delivers_synchronously_to_listeners_of_the_exact_type_newest_first()
    {
        EventBus.AddListener<Ping>(Recorder("a"));
        EventBus.AddListener<Ping>(Recorder("b"));
        EventBus.AddListener<Pong>(_ => _calls.Add("pong"));

        EventBus.SendMessage(new Ping { Value = 7 });

        Assert.Equal(["b:7", "a:7"], _calls);
    }

    [Fact]
    public void Listeners_may_add_and_remove_listeners_while_a_message_is_delivered()
    {
        var first = Recorder("first");
        Action<IEventMessage> late = _ => _calls.Add("late");
        EventBus.AddListener<Ping>(first);
        EventBus.AddListener<Ping>(m =>
        {
            _calls.Add("adder");
            // A listener added during a delivery is not part of it, so "late" is missing from the
            // first result.
            EventBus.AddListener<Ping>(late);
            // Removing a listener that has not been called yet in this delivery skips it.
            EventBus.RemoveListener<Ping>(first);
        });

        EventBus.SendMessage(new Ping());
        Assert.Equal(["adder"], _calls);

        _calls.Clear();
        EventBus.SendMessage(new Ping());
        // The adder runs again here and adds the same listener again, but that too takes no effect
        // within this delivery, so "late" appears once.
        Assert.Equal(["late", "adder"], _calls);
    }

    [Fact]
    public void A_listener_removing_itself_and_sending_again_is_safe()
    {
        // Declared before the lambda so that the lambda can refer to its own delegate when it
        // removes itself.
        Action<IEventMessage>? self = null;
        self = m =>
        {
            _calls.Add("self");
            // Removal has to come before the nested send, otherwise the listener would call itself
            // without end.
            EventBus.RemoveListener<Ping>(self!);
            EventBus.SendMessage(new Ping());
        };
        EventBus.AddListener<Ping>(Recorder("other"));
        EventBus.AddListener<Ping>(self);

        EventBus.SendMessage(new Ping { Value = 1 });

        // The nested message has the default value 0 and is delivered completely before the outer
        // one, with value 1, goes on to the older listener.
        Assert.Equal(["self", "other:0", "other:1"], _calls);
        Assert.Equal(1, EventBus.ListenerCount<Ping>());
    }

    [Fact]
    public void A_failing_listener_is_logged_with_the_message_type_and_the_older_listeners_still_hear_it()
    {
        using var log = new TestSupport.LogCapture();
        EventBus.AddListener<Ping>(Recorder("older"));
        // Registered between the other two, so the older listener is reached only if delivery
        // continues past the exception.
        EventBus.AddListener<Ping>(_ => throw new NotImplementedException("broken listener"));
        EventBus.AddListener<Ping>(Recorder("newer"));

        EventBus.SendMessage(new Ping { Value = 1 });
        EventBus.SendMessage(new Ping { Value = 2 });

        Assert.Equal(["newer:1", "older:1", "newer:2", "older:2"], _calls);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // One error per message: the failing listener stays registered and is called again for the
        // second one.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("A listener of " + typeof(Ping).FullName + " failed: System.NotImplementedException: broken listener", e));
    }

    [Fact]
    public void Group_remembers_registrations_and_can_suspend_resume_and_remove_them()
    {
        var group = new EventGroup();
        var other = Recorder("other");
        group.AddListener<Ping>(Recorder("g1"));
        group.AddListener<Ping>(Recorder("g2"));
        EventBus.AddListener<Ping>(other);

        group.Deactivate();
        // The repeated call must change nothing, and the same goes for the second Activate below,
        // which would double each delivery if it registered again.
        group.Deactivate();
        EventBus.SendMessage(new Ping());
        Assert.Equal(["other:0"], _calls);

        // Added while suspended: heard only once resumed, in registration order.
        group.AddListener<Ping>(Recorder("g3"));
        EventBus.SendMessage(new Ping());
        Assert.Equal(["other:0", "other:0"], _calls);

        _calls.Clear();
        group.Activate();
        group.Activate();
        EventBus.SendMessage(new Ping());
        // Resuming registers g1, g2 and g3 anew, after "other". They now count as newer, so newest
        // first gives g3, g2, g1 and then "other".
        Assert.Equal(["g3:0", "g2:0", "g1:0", "other:0"], _calls);

        _calls.Clear();
        group.RemoveAllListener();
        EventBus.SendMessage(new Ping());
        Assert.Equal(["other:0"], _calls);
        Assert.Equal(0, group.Count);
    }

    [Fact]
    public void The_same_handler_registered_for_several_types_is_removed_from_each_by_its_group()
    {
        var group = new EventGroup();
        Action<IEventMessage> handler = m => _calls.Add(m.GetType().Name);
        group.AddListener<Ping>(handler);
        group.AddListener<Pong>(handler);

        // Sent before the removal to prove that the handler was registered; this is the one call
        // that the final list may hold.
        EventBus.SendMessage(new Pong());
        group.RemoveAllListener();
        EventBus.SendMessage(new Ping());
        EventBus.SendMessage(new Pong());

        Assert.Equal(["Pong"], _calls);
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_bus()
    {
        EventBus.AddListener<Ping>(Recorder("old"));

        // Created while the fixture's host still exists, so the old listener has not been removed
        // by an ordinary shutdown.
        using var next = new GameHost();
        EventBus.Initialize();
        EventBus.SendMessage(new Ping());

        Assert.Empty(_calls);
    }

    [Fact]
    public void Only_message_types_can_be_listened_to()
    {
        // This overload takes the type as a run-time value, so the compiler cannot reject string
        // and the bus has to.
        Assert.Throws<ArgumentException>(() => EventBus.AddListener(typeof(string), _ => { }));
    }
}
