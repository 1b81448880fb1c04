/*
 * Covers three small helpers of level scenes: UnityEventDelay, ObjectEventTrigger and
 * ObjectComponentHelper. The event tests add listeners that write to a journal, so the number and
 * order of its entries show what ran, and the transform test reads the changed object directly.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Gameplay.Components;

/// <summary>The delayed event, the appear and disappear events and the transform helper of level scenes.</summary>
public sealed class SmallLevelComponentTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly List<string> _journal = new();

    public SmallLevelComponentTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ADelayedEvent_CountsUnscaledTime_AndEachCallRunsItOnce()
    {
        var delay = _h.Spawn("delay").AddComponent<UnityEventDelay>();
        delay.UnityEvent.AddListener(() => _journal.Add($"ran at {_h.Engine.Time.UnscaledTime:0.0}"));
        // With the time scale at zero, scaled time stands still, so the event can run only if the
        // delay counts unscaled time.
        _h.Engine.Time.TimeScale = 0f;

        delay.CallUnityEventDelay(1f);
        // A second call while the first is pending neither replaces nor restarts it: both are
        // still waiting at 0.9 seconds and both have run by 1.1.
        delay.CallUnityEventDelay(1f);
        _h.RunFor(0.9f);
        Assert.Empty(_journal);
        _h.RunFor(0.2f);

        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void ADelayedEvent_DiesWithItsObject()
    {
        var delay = _h.Spawn("delay").AddComponent<UnityEventDelay>();
        delay.UnityEvent.AddListener(() => _journal.Add("ran"));
        delay.CallUnityEventDelay(0.5f);
        EngineObject.Destroy(delay.GameObject);
        _h.RunFor(1f);
        Assert.Empty(_journal);
    }

    [Fact]
    public void AppearAndDisappearEvents_RunAtEachChange_AndAtOnceForAnObjectActiveFromTheStart()
    {
        var holder = _h.Spawn("holder");
        // Switched off before the trigger is added, so the listeners are in place before the first
        // enable and its "on" is not lost.
        holder.SetActive(false);
        var go = _h.Spawn("figure", holder.Transform);
        var trigger = go.AddComponent<ObjectEventTrigger>();
        trigger.EnableTriggerEvent.AddListener(() => _journal.Add("on"));
        trigger.DisableTriggerEvent.AddListener(() => _journal.Add("off"));
        Assert.Empty(_journal);

        holder.SetActive(true);
        Assert.Equal(["on"], _journal);
        go.SetActive(false);
        go.SetActive(true);
        // Switching off the parent counts as disappearing too, although the figure's own flag
        // stays on.
        holder.SetActive(false);
        Assert.Equal(["on", "off", "on", "off"], _journal);
    }

    [Fact]
    public void TheTransformHelper_ActsOnItsTarget_OrOnItsOwnObjectWhenNoneIsSet()
    {
        var target = _h.Spawn("target");
        var sprite = target.AddComponent<SpriteRenderer>();
        var helper = target.AddComponent<ObjectComponentHelper>();
        Assert.Same(target, helper.ObjectTarget);
        Assert.Same(sprite, helper.Renderer);

        var mark = _h.Spawn("mark");
        mark.Transform.Position = new Vector3(3, -2, 1);
        mark.Transform.Rotation = EulerMath.FromEuler(0, 0, 45);
        mark.Transform.LocalScale = new Vector3(2, 3, 1);

        helper._1ScaleObject(0.5f);
        Assert.Equal(new Vector3(0.5f), target.Transform.LocalScale);
        helper._2SetPosition(mark.Transform);
        Assert.Equal(new Vector3(3, -2, 1), target.Transform.Position);
        // Sets the scale and does not multiply it: after 0.5 the result is 4, not 2.
        helper._3SetScale(4f);
        Assert.Equal(new Vector3(4f), target.Transform.LocalScale);
        // Moved away from the mark so that the next call has to copy the position again.
        target.Transform.Position = Vector3.Zero;
        helper._5SetAllInfoTransform(mark.Transform);
        Assert.Equal((new Vector3(3, -2, 1), 45f, new Vector3(2, 3, 1)),
            (target.Transform.Position, MathF.Round(target.Transform.EulerAngles.Z), target.Transform.LocalScale));
        helper._6SetOrderLayer(12);
        Assert.Equal(12, sprite.SortingOrder);

        var bare = _h.Spawn("bare");
        var other = _h.Spawn("other").AddComponent<ObjectComponentHelper>();
        other.ObjectTarget = bare;
        // The target has no sprite renderer, so setting the order must pass without effect and
        // leave the helper usable for the scale call.
        other._6SetOrderLayer(3);
        other._1ScaleObject(2f);
        Assert.Equal(new Vector3(2f), bare.Transform.LocalScale);
    }
}
