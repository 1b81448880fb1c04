using Borvex;

namespace Game.Tests.Gameplay;

/// <summary>
/// An ad facade for popup tests: the MREC's owners are recorded, interstitials close at once, and a rewarded video
/// waits for the test to pay (<see cref="Reward"/>) or to report none (<see cref="NoVideo"/>).
/// </summary>
public sealed class ScriptedAds : AdmobAds
{
    public readonly List<string> Videos = new();
    public readonly List<string> Interstitials = new();
    public readonly List<(string Change, object? Owner)> Mrec = new();
    public readonly List<(float X, float Y)> MrecMoves = new();
    private Action? _reward, _notLoaded;

    public override void ShowMRec(object? owner) => Mrec.Add(("show", owner));

    public override void HideMRec(object? owner) => Mrec.Add(("hide", owner));

    public override void UpdateMRecPosition(float xDp, float yDp) => MrecMoves.Add((xDp, yDp));

    public override bool ShowInterstitialClick(bool isShowImmediatly, string actionWatchLog, Action? actionIniterClose, Action? actionIniterShow = null,
        string level = "", bool isInGame = false, bool isKey = false)
    {
        Interstitials.Add(actionWatchLog);
        actionIniterClose?.Invoke();
        return true;
    }

    public override bool ShowVideoReward(Action? actionReward, Action? actionNotLoadedVideo, Action? actionClose, string actionType, RuntimeLevelData? levelData)
    {
        Videos.Add(actionType);
        _reward = actionReward;
        _notLoaded = actionNotLoadedVideo;
        return true;
    }

    public void Reward() => Take(ref _reward)?.Invoke();

    public void NoVideo() => Take(ref _notLoaded)?.Invoke();

    private Action? Take(ref Action? slot)
    {
        var action = slot;
        _reward = _notLoaded = null;
        return action;
    }
}
