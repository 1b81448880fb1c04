using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>A brain level of <c>n</c> steps of a test mini-game, registered where the runner loads them.</summary>
public static class BrainFixture
{
    public const string StepName = "test_step";

    public sealed class Step : Brain.Core.BaseLevel
    {
        public int Inits, Timelines, Tutorials;
        /// <summary>The pointer calls the step received, with the world point each was given.</summary>
        public readonly List<(string Call, Vector3 At)> Pointer = new();

        public override bool OnInit(bool isShowTimeLine)
        {
            Inits++;
            return base.OnInit(isShowTimeLine);
        }

        public override void OnMouseDown(Vector3 pos) => Pointer.Add(("down", pos));

        public override void OnMouseHold(Vector3 pos) => Pointer.Add(("hold", pos));

        public override void OnMouseUp(Vector3 pos) => Pointer.Add(("up", pos));

        public override void OnUpdate() => Pointer.Add(("update", Vector3.Zero));

        public override void OnChangTimeline() => Timelines++;

        public override void ShowHintAction() => Tutorials++;

        public void Win() => OnEndlevel(true, false, 0);
    }

    /// <summary>A step that keeps the base's first-time tutorial.</summary>
    public sealed class TutorialStep : Brain.Core.BaseLevel
    {
        public override void OnMouseDown(Vector3 pos) { }
    }

    /// <summary>Registers the step lists (one level per entry of <paramref name="levels"/>, each of that many steps) and the step template.</summary>
    public static Brain.LevelManager Register(GameEngine engine, params int[] levels)
    {
        var manager = DataAsset.Create<Brain.LevelManager>(engine);
        foreach (int steps in levels)
        {
            var level = new Brain.DataStep();
            for (int i = 0; i < steps; i++) level.dataLevels.Add(new Brain.DataLevel { nameLevel = StepName, IsNoHint = true });
            manager.dataLevels.Add(level);
        }
        engine.Resources.Register("Managers/LevelManager", manager);
        var template = new GameObject(StepName);
        template.SetActive(false);
        template.AddComponent<Step>();
        engine.Resources.Register(Brain.LevelManager.LevelFolder + StepName, template);
        return manager;
    }
}
