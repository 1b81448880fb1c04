using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// The two background threads that decode images. The decoder takes its buffers from the C heap, and the C library
/// gives every thread that allocates there a heap of its own that keeps what was freed in it: decoded on whichever
/// pool thread was free, each level's art left a little more memory behind in yet another heap. Two fixed threads
/// keep that to two heaps, while a level's pictures still decode side by side. Against the pool they cost a level's
/// load nothing: it takes as many frames, no frame waits for a decode (the upload queue passes a picture still
/// decoding and finds it done a frame or two later), and the process ends a catalogue's loads some 130 MB smaller.
/// </summary>
internal static class ImageDecoders
{
    private const int Threads = 2;

    private static readonly BlockingCollection<Action> Work = Start();

    /// <summary>Runs <paramref name="decode"/> on a decoder thread; its exception, if any, is the task's.</summary>
    public static Task<T> Run<T>(Func<T> decode)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try { done.SetResult(decode()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    private static BlockingCollection<Action> Start()
    {
        var work = new BlockingCollection<Action>();
        for (int i = 0; i < Threads; i++)
            new Thread(() =>
            {
                while (true) RunNext(work);
            }) { IsBackground = true, Name = $"image decoder {i + 1}" }.Start();
        return work;
    }

    /// <summary>
    /// One piece of work, in a call of its own: a loop variable would hold the last one done, and with it the image it
    /// decoded, until the next arrives.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunNext(BlockingCollection<Action> work) => work.Take()();
}
