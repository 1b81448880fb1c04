namespace Engine.Desktop;

/// <summary>Lets benchmarks wait for the GPU like the frame read-back does.</summary>
public static class GlFinishAccess
{
    public static void Run() => GlFinish.Run();
}
