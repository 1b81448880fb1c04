namespace StaticResource;

/// <summary>The most a content pack may unpack: per entry and in all.</summary>
public sealed record PackLimits(long MaxEntryBytes, long MaxPackBytes)
{
    public static PackLimits Default { get; } = new(64L << 20, 512L << 20);
}
