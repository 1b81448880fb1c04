using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>
/// The level kit's static event hub, carrying messages between parts that do not know each other: the input
/// lock, the step count, the pause and the hint requests. A raise runs the handlers in subscription order
/// over the list as it stood when the raise began; a raise with no subscriber does nothing. Unsubscribing
/// removes the first registration of that handler. Subscribers unsubscribe on their way out.
/// </summary>
public static class EventManager
{
    private static Action<int>? _startLevel;
    private static Action<int>? _endLevel;
    private static Action? _win;
    private static Action<bool>? _disablePlayerActivities;
    private static Action<int>? _countDowning;
    private static Action? _countDownZero;
    private static Action? _renewCountDown;
    private static Action<Transform>? _multiDestinationReach;
    private static Action<object>? _removeHint;
    private static Action? _showSpriteHint;
    private static Action? _showDragPictureHint;
    private static Action? _showHint;
    private static Action<Vector3>? _jumpToNextSticker;
    private static Action<bool>? _pauseGame;
    private static Action? _completeStepLevel;

    static EventManager() => GameStatics.RegisterReset(() =>
    {
        _startLevel = null;
        _endLevel = null;
        _win = null;
        _disablePlayerActivities = null;
        _countDowning = null;
        _countDownZero = null;
        _renewCountDown = null;
        _multiDestinationReach = null;
        _removeHint = null;
        _showSpriteHint = null;
        _showDragPictureHint = null;
        _showHint = null;
        _jumpToNextSticker = null;
        _pauseGame = null;
        _completeStepLevel = null;
    });

    /// <summary>Declared for levels; nothing raises it yet.</summary>
    public static event Action<int>? StartLevel { add => _startLevel += value; remove => _startLevel = RemoveFirst(_startLevel, value); }
    public static void RaiseStartLevel(int level) => _startLevel?.Invoke(level);

    /// <summary>Declared for levels; nothing raises it yet.</summary>
    public static event Action<int>? EndLevel { add => _endLevel += value; remove => _endLevel = RemoveFirst(_endLevel, value); }
    public static void RaiseEndLevel(int level) => _endLevel?.Invoke(level);

    /// <summary>Declared for levels; nothing raises it yet.</summary>
    public static event Action? Win { add => _win += value; remove => _win = RemoveFirst(_win, value); }
    public static void RaiseWin() => _win?.Invoke();

    /// <summary>True locks the player's input in a level, false releases it; the last value sent wins.</summary>
    public static event Action<bool>? DisablePlayerActivities { add => _disablePlayerActivities += value; remove => _disablePlayerActivities = RemoveFirst(_disablePlayerActivities, value); }
    public static void RaiseDisablePlayerActivities(bool disabled) => _disablePlayerActivities?.Invoke(disabled);

    /// <summary>Declared for the countdown; nothing raises it yet.</summary>
    public static event Action<int>? CountDowning { add => _countDowning += value; remove => _countDowning = RemoveFirst(_countDowning, value); }
    public static void RaiseCountDowning(int seconds) => _countDowning?.Invoke(seconds);

    /// <summary>Declared for the countdown; nothing raises it yet.</summary>
    public static event Action? CountDownZero { add => _countDownZero += value; remove => _countDownZero = RemoveFirst(_countDownZero, value); }
    public static void RaiseCountDownZero() => _countDownZero?.Invoke();

    /// <summary>Declared for the countdown; nothing raises it yet.</summary>
    public static event Action? RenewCountDown { add => _renewCountDown += value; remove => _renewCountDown = RemoveFirst(_renewCountDown, value); }
    public static void RaiseRenewCountDown() => _renewCountDown?.Invoke();

    /// <summary>Declared for drag levels; nothing raises it yet.</summary>
    public static event Action<Transform>? MultiDestinationReach { add => _multiDestinationReach += value; remove => _multiDestinationReach = RemoveFirst(_multiDestinationReach, value); }
    public static void RaiseMultiDestinationReach(Transform destination) => _multiDestinationReach?.Invoke(destination);

    /// <summary>A sub-goal is solved: the hint keyed by a localisation key or a sprite goes.</summary>
    public static event Action<object>? RemoveHint { add => _removeHint += value; remove => _removeHint = RemoveFirst(_removeHint, value); }
    public static void RaiseRemoveHint(object hintKey) => _removeHint?.Invoke(hintKey);

    /// <summary>The stage's hint for levels that highlight a sprite to find.</summary>
    public static event Action? ShowSpriteHint { add => _showSpriteHint += value; remove => _showSpriteHint = RemoveFirst(_showSpriteHint, value); }
    public static void RaiseShowSpriteHint() => _showSpriteHint?.Invoke();

    /// <summary>The stage's hint for divided-picture levels.</summary>
    public static event Action? ShowDragPictureHint { add => _showDragPictureHint += value; remove => _showDragPictureHint = RemoveFirst(_showDragPictureHint, value); }
    public static void RaiseShowDragPictureHint() => _showDragPictureHint?.Invoke();

    /// <summary>The stage's hint for levels that drag objects to their places.</summary>
    public static event Action? ShowHint { add => _showHint += value; remove => _showHint = RemoveFirst(_showHint, value); }
    public static void RaiseShowHint() => _showHint?.Invoke();

    /// <summary>The sticker camera moves to the next hint's place.</summary>
    public static event Action<Vector3>? JumpToNextSticker { add => _jumpToNextSticker += value; remove => _jumpToNextSticker = RemoveFirst(_jumpToNextSticker, value); }
    public static void RaiseJumpToNextSticker(Vector3 position) => _jumpToNextSticker?.Invoke(position);

    /// <summary>True while the pause popup is open.</summary>
    public static event Action<bool>? PauseGame { add => _pauseGame += value; remove => _pauseGame = RemoveFirst(_pauseGame, value); }
    public static void RaisePauseGame(bool paused) => _pauseGame?.Invoke(paused);

    /// <summary>The level counted one more step of its solution.</summary>
    public static event Action? CompleteStepLevel { add => _completeStepLevel += value; remove => _completeStepLevel = RemoveFirst(_completeStepLevel, value); }
    public static void RaiseCompleteStepLevel() => _completeStepLevel?.Invoke();

    /// <summary>The list without its first registration of <paramref name="handler"/> (a delegate's own removal takes the last).</summary>
    private static T? RemoveFirst<T>(T? list, T? handler) where T : Delegate
    {
        if (list == null || handler == null) return list;
        var calls = list.GetInvocationList();
        int index = Array.FindIndex(calls, call => call.Equals(handler));
        if (index < 0) return list;
        return (T?)Delegate.Combine([.. calls[..index], .. calls[(index + 1)..]]);
    }
}
