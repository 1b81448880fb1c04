using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Borvex;

/// <summary>Small shared operations of the game: debug-log hooks, a delayed call, time and id texts.</summary>
public static partial class Utils
{
    /// <summary>The game's debug-log hook; this build writes nothing.</summary>
    public static void BorvexDebugLog(string content, LogTag tag = LogTag.LOG) { }

    /// <summary>The game's error-log hook; this build writes nothing.</summary>
    public static void BorvexDebugLogError(string content, LogTag tag = LogTag.LOG) { }

    /// <summary>A routine that counts <paramref name="delay"/> down in scaled frame time, then calls back.
    /// A delay of 0 or less calls back in its first step, without waiting a frame.</summary>
    public static IEnumerator WaitCall(float delay, Action? callback)
    {
        float countdown = delay;
        while (countdown > 0f)
        {
            countdown -= GameEngine.Current.Time.DeltaTime;
            yield return null;
        }
        callback?.Invoke();
    }

    /// <summary>"05m 09s" under an hour (days dropped), otherwise "02h 15m".</summary>
    public static string FormatTimeToStringType(float value)
    {
        var span = TimeSpan.FromSeconds(value);
        return span.Hours <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", span.Hours, span.Minutes);
    }

    /// <summary>Whether the pointer (touch 0, else the mouse) is over an element of the UI.</summary>
    public static bool IsPointerOverUIObject() => GameEngine.Current.UI.IsPointerOverUI();

    /// <summary>Whether the touch of <paramref name="fingerId"/> is over an element of the UI; false when that finger is not down.</summary>
    public static bool IsPointerOverUIObject(int fingerId)
    {
        var engine = GameEngine.Current;
        foreach (var touch in engine.Input.Touches)
            if (touch.FingerId == fingerId) return engine.UI.IsPointerOverUI(touch.Position);
        return false;
    }

    /// <summary>The pointer as a world point of the main camera.</summary>
    public static Vector2 GetMousePos()
    {
        var world = Rudek.ExtensionMethods.GetMousePos();
        return new Vector2(world.X, world.Y);
    }

    public static string ConvertIDToTypeString(int id) => (id + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The first run of digits in <paramref name="input"/>, or -1 when there is none or it does not fit an int.</summary>
    public static int ExtractNumberSuffix(string input)
    {
        var match = Regex.Match(input, @"\d+");
        return match.Success && int.TryParse(match.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>Shows <paramref name="count"/> children of <paramref name="layout"/> (reusing existing ones,
    /// adding copies of <paramref name="template"/> as needed), hides the rest, and answers their T components.</summary>
    public static List<T> OnScrollInit<T>(Transform layout, GameObject template, int count) where T : class
    {
        var items = new List<T>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            var child = i < layout.ChildCount ? layout.GetChild(i).GameObject : EngineObject.Instantiate(template, layout);
            child.SetActive(true);
            if (child.GetComponent<T>() is { } item) items.Add(item);
        }
        for (int i = Math.Max(0, count); i < layout.ChildCount; i++) layout.GetChild(i).GameObject.SetActive(false);
        return items;
    }
}
