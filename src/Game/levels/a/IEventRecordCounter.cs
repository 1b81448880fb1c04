namespace Borvex;

/// <summary>
/// A level that counts only the completed targets whose record carries scene events. The records it names must
/// carry them, and at least <see cref="EventRecordsToWin"/> records must, or the level could never reach its count;
/// the content build refuses a level where they do not.
/// </summary>
public interface IEventRecordCounter
{
    /// <summary>The ids of the records the level's count or story needs, each with scene events of its own.</summary>
    IEnumerable<int> RecordsThatMustCarryEvents();

    /// <summary>How many records with scene events the win needs, whichever they are (0: only the named ones).</summary>
    int EventRecordsToWin => 0;
}
