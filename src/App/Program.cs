using Borvex.App;
using Engine;
using Engine.Desktop;

// Before any thread of ours or the graphics driver's starts, so they all share the capped C heaps.
NativeHeap.LimitArenas();
StartupTimeline.Mark("Main");
var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return string.IsNullOrEmpty(error) ? ExitCodes.Ok : ExitCodes.BadOptions;
}
if (!options.Headless && !options.RunsWithoutGraphics && DisplayCheck.MissingDisplay() is { } reason)
{
    Console.Error.WriteLine(GameLauncher.NoDisplayMessage(reason));
    return ExitCodes.NoGraphics;
}
using var signals = new QuitSignals();
return GameLauncher.Run(options, signals);
