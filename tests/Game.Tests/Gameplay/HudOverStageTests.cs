/*
 * Plays a drag level, shows the speech bubble and the count box, and puts the key under each HUD
 * piece in turn. For each piece it checks that the UI raycast finds nothing there and that a touch
 * starting there drags the key.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Gameplay;

/// <summary>The HUD pieces that can lie over the stage never swallow a drag that starts on a target under them.</summary>
public sealed class HudOverStageTests : RealHudFixture
{
    [Fact]
    public void ADragStartingUnderTheSpeechBubbleTheCountBoxOrTheTitle_DragsTheTargetBelow()
    {
        PlayLevel("test_drag_kit");
        var play = Play;
        var hud = play.UIGameplayController!;
        hud.ShowSpeechUI("Over the stage", 30f);
        hud.ShowCountBox("1/3");
        var key = play.currentLevel!.Transform.Find("Key")!.GameObject.GetComponent<ItemTargetDrag>()!;
        var camera = Camera.Main!;
        // Proves first that the UI raycast works at all; otherwise the null results below would
        // mean nothing.
        Assert.True(Engine.UI.IsPointerOverUI(ScreenCentreOf(Engine, hud.HintButton!.GameObject)), "a button still takes its presses");

        foreach (var piece in new[] { hud.SpeechObject!, hud.CountBox!, hud.LevelTitle!.GameObject })
        {
            Assert.True(piece.ActiveInHierarchy, piece.Name);
            var at = ScreenCentreOf(Engine, piece);
            var world = camera.ScreenToWorldPoint(at);
            key.Transform.Position = new Vector3(world, 0);
            Assert.True(Engine.UI.Raycast(at) == null, $"{piece.Name}: {Engine.UI.Raycast(at)?.GameObject.Name} takes presses");

            Engine.Input.FeedTouchDown(0, at);
            H.Step();
            Engine.Input.FeedTouchMove(0, at + new Vector2(0, -30));
            H.Step();
            Assert.True(key.IsDraging, $"a drag under {piece.Name} did not reach the key");
            // The finger is lifted before the next piece, so each pass starts its own drag with
            // touch 0.
            Engine.Input.FeedTouchUp(0, at + new Vector2(0, -30));
            H.Step();
        }
    }
}
