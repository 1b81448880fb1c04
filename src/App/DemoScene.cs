using Engine;

namespace Borvex.App;

/// <summary>The scene the app starts in until the game's own first scene exists: it proves the loop runs.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(Name, (_, e) => new GameObject(e, "Heartbeat").AddComponent<Heartbeat>());

    private sealed class Heartbeat : Behaviour
    {
        private int _beats;

        protected override void Start() => InvokeRepeating(nameof(Beat), 1f, 1f);

        private void Beat() => Engine.Log.Info($"heartbeat {++_beats} at {Time.GameTime:0.0}s of game time, frame {Time.FrameCount}");
    }
}
