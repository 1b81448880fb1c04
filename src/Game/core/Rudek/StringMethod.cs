using System.Text;
using System.Text.RegularExpressions;

namespace Rudek;

public static class StringMethod
{
    /// <summary>The texts found between parentheses, joined: "a(b)c(d)" gives "bd".</summary>
    public static string GetStringInChar(string _input)
    {
        var joined = new StringBuilder();
        foreach (Match match in Regex.Matches(_input, @"\(.*?\)"))
            joined.Append(match.Value.Replace("(", "").Replace(")", ""));
        return joined.ToString();
    }
}
