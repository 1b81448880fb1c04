namespace Engine.Content;

/// <summary>
/// Resource ids and resource paths, checked before they become a file path or a URL. An id is flat:
/// one or more of <c>[A-Za-z0-9_-]</c>. A resource path ("UI/Borvex/WinPopup") is ids joined by '/',
/// so no path can climb out of its folder or name a drive.
/// </summary>
public static class ResourceIds
{
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        foreach (char c in id)
            if (!IsIdChar(c)) return false;
        return true;
    }

    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var segment in path.Split('/'))
            if (!IsValidId(segment)) return false;
        return true;
    }

    /// <summary>The id itself, or an exception naming it.</summary>
    public static string RequireId(string? id) =>
        IsValidId(id) ? id! : throw new ArgumentException($"'{id}' is not a resource id: only letters, digits, '_' and '-' are allowed");

    public static string RequirePath(string? path) =>
        IsValidPath(path) ? path! : throw new ArgumentException($"'{path}' is not a resource path: ids of letters, digits, '_' and '-' joined by '/'");

    private static bool IsIdChar(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-';
}
