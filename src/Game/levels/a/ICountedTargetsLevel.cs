namespace Borvex;

/// <summary>
/// A level that counts only the targets whose record carries a scene event: the content build checks that
/// its records give it enough of them, and that the ids its story needs are among them.
/// </summary>
public interface ICountedTargetsLevel
{
    int RequiredCountedTargets { get; }
    int[] RequiredCountedIds { get; }
}
