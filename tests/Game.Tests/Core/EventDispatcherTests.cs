/*
 * Tests the event dispatcher, through which objects register callbacks under an event ID and any
 * object can post to that ID. Registration remembers the owner, which is what removal and the
 * destroyed-owner rule work by. The tests count or record calls to show who was reached.
 */
using Engine;

namespace Game.Tests.Core;

public class EventDispatcherTests : IDisposable
{
    private readonly GameHarness _h = new();

    public EventDispatcherTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ListenersHearTheirIdInOrder_WithTheArgument()
    {
        var heard = new List<string>();
        var a = new object();
        var b = new object();
        a.RegisterListener(EventID.COUNTRY, p => heard.Add("a:" + p));
        b.RegisterListener(EventID.COUNTRY, p => heard.Add("b:" + p));
        b.RegisterListener(EventID.REMOVE_ADS, () => heard.Add("b:ads"));

        this.PostEvent(EventID.COUNTRY, "VN");
        // Nobody listens to this ID, so posting it must do nothing.
        this.PostEvent(EventID.CHANGE_LANGUAGE);
        Assert.Equal(["a:VN", "b:VN"], heard);

        a.RemoveListener(EventID.COUNTRY);
        // Unlike the removal for a, this drops b from both of its IDs, so the next two posts reach
        // nobody.
        EventDispatcher.Instance.RemoveAllListeners(b);
        this.PostEvent(EventID.COUNTRY, "US");
        this.PostEvent(EventID.REMOVE_ADS);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void ADestroyedOwner_HearsNothing_AndAThrowingListenerDoesNotStopTheOthers()
    {
        var owner = _h.Spawn("screen");
        int calls = 0;
        owner.RegisterListener(EventID.SHOW_MREC, () => calls++);
        var other = new object();
        other.RegisterListener(EventID.SHOW_MREC, () => throw new InvalidOperationException("boom"));
        other.RegisterListener(EventID.SHOW_MREC, () => calls += 10);

        EngineObject.DestroyImmediate(owner);
        this.PostEvent(EventID.SHOW_MREC);

        // The destroyed owner would have added 1. The 10 comes from the listener registered after
        // the throwing one.
        Assert.Equal(10, calls);
        // The destroyed owner's entry is gone, but the listener that threw stays registered.
        Assert.Equal(2, EventDispatcher.Instance.ListenerCount(EventID.SHOW_MREC));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void AListenerMayUnregisterWhileBeingCalled()
    {
        var owner = new object();
        int calls = 0;
        owner.RegisterListener(EventID.DOWNLOAD_COMPLETE, () =>
        {
            calls++;
            // The listener is removed during its own dispatch, which must neither break the first
            // post nor let the second reach it.
            owner.RemoveListener(EventID.DOWNLOAD_COMPLETE);
        });
        this.PostEvent(EventID.DOWNLOAD_COMPLETE);
        this.PostEvent(EventID.DOWNLOAD_COMPLETE);
        Assert.Equal(1, calls);
    }
}
