namespace Engine.Tests;

/// <summary>
/// Tests that count a thread's allocated bytes run alone. Beside other tests stepping worlds in parallel the
/// physics probes now and then counted a few kilobytes (scratch state shared across worlds, grown while another
/// thread held it); run alone they count none.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationProbeCollection
{
    public const string Name = "allocation probes";
}
