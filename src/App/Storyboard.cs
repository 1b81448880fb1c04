using Borvex.LevelRunner;
using Engine;

namespace Borvex.App;

/// <summary>
/// "--storyboard DIR": a screenshot of the screen after each step of a scripted run ("01-tap.png", "02-drag.png") and
/// one at its end ("NN-end.png"), for the level's author and its notes.
/// </summary>
public sealed class Storyboard(GameEngine engine, string folder)
{
    /// <summary>The names a storyboard writes: two or more digits, a dash, a step's kind.</summary>
    private static readonly System.Text.RegularExpressions.Regex PictureName = new(@"\A[0-9]{2,}-[A-Za-z0-9]+\.png\z");

    public int Written { get; private set; }

    /// <summary>Removes the pictures of an earlier storyboard from the folder, so what is there is this run's alone;
    /// other files are left.</summary>
    public void ClearEarlierPictures()
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
                if (PictureName.IsMatch(Path.GetFileName(file))) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"The earlier storyboard pictures in {Path.GetFullPath(folder)} could not all be removed ({e.Message})");
        }
    }

    public bool Failed { get; private set; }

    public void Take(int number, SolutionStep? step)
    {
        if (Failed) return;
        var image = engine.Rendering.Capture?.CaptureLastFrame();
        int index = number == 0 ? Written + 1 : number;
        // The step's kind is checked by the run before it gets here; the name keeps to safe characters anyway.
        var kind = new string((step?.Do ?? "end").Where(char.IsAsciiLetterOrDigit).ToArray());
        var file = Path.Combine(folder, $"{index:D2}-{kind}.png");
        if (image == null)
        {
            Failed = true;
            engine.Log.Error($"No frame was drawn, so the storyboard picture {Path.GetFullPath(file)} was not written");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            image.SavePng(file);
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            engine.Log.Error($"The storyboard picture could not be written to {Path.GetFullPath(file)} ({e.Message})");
        }
    }
}
