namespace Borvex;

/// <summary>
/// A level that counts only the completed targets whose record carries scene events. The records it names must
/// carry them, or the level could never reach its count; the content build refuses a level where one does not.
/// </summary>
public interface IEventRecordCounter
{
    /// <summary>The ids of the records the level's count needs, each with scene events of its own.</summary>
    IEnumerable<int> RecordsThatMustCarryEvents();
}
