namespace Borvex;

/// <summary>
/// A popup's hold on the level's input and, unless told otherwise, its countdown while the popup is open. Closing
/// gives back only what the popup took: the clock restarts only when it ran as the popup opened, and the input
/// is released only when it was free then. A popup closed during a level's own cut-scene freeze therefore leaves
/// that freeze in place, and a freeze the level lifted while the popup was open stays lifted.
/// </summary>
internal sealed class LevelFreeze
{
    private bool _holding;
    private bool _countDownRan;
    private bool _inputWasHeld;
    private bool _heldCountDown;

    public bool IsHolding => _holding;

    /// <summary>Takes the input (and the countdown); a second call before <see cref="Release"/> changes nothing.</summary>
    public void Hold(bool freezeCountDown = true)
    {
        if (_holding || GameplayController.Instance is not { } play) return;
        _holding = true;
        _heldCountDown = freezeCountDown;
        _countDownRan = play.isCountDown;
        _inputWasHeld = play.IsPopupHeld;
        play.IsPopupShowing = true;
        if (freezeCountDown) play.isCountDown = false;
    }

    public void Release()
    {
        if (!_holding) return;
        _holding = false;
        if (GameplayController.Instance is not { } play) return;
        if (_heldCountDown && _countDownRan) play.isCountDown = true;
        if (!_inputWasHeld) play.IsPopupShowing = false;
    }
}
