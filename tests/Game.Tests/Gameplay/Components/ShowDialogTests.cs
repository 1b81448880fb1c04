/*
 * Checks that ShowDialog turns a speech key into text on the HUD label and opens the speech
 * bubble, then closes it after five seconds.
 */
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Gameplay.Components;

/// <summary>The speech trigger of level scenes, in a level in play.</summary>
public class ShowDialogTests : PlayFixture
{
    [Fact]
    public void TheSpeechTrigger_ShowsTheKeysTextInTheHudsBubbleForFiveSeconds()
    {
        var level = NewLevel();
        var speaker = level.GameObject.AddComponent<ShowDialog>();
        Text? speech = null;
        GameObject? bubble = null;
        PlayLevel(level, hud =>
        {
            speech = hud.SpeechText = Label(hud.GameObject, "Speech");
            bubble = hud.SpeechObject = speech.GameObject;
        });

        speaker._1Show("s_test_star");

        Assert.Equal(("Tap the star", true), (speech!.Value, bubble!.ActiveSelf));
        // The two runs add up to 4.9 and then 5.1 seconds, which bracket the five-second limit.
        RunFor(4.9f);
        Assert.True(bubble.ActiveSelf);
        RunFor(0.2f);
        Assert.False(bubble.ActiveSelf);
    }
}
