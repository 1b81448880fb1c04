/*
 * Checks when the consent flow asks the player, what it answers to its caller and when it stores
 * that the choice was made. ConsentFlowTests puts a scripted component into
 * ServicePlatform.Consent and collects the answers in a list; an online request needs a stepped
 * frame before the form appears. ConsentDialogTests boots the whole app with the in-game dialog
 * instead, and launches it twice on one data folder to see what is kept between runs.
 */
using Borvex;
using Engine;
using Engine.UI;
using Game.Tests.Shell;

namespace Game.Tests.Services;

/// <summary>The consent flow over a scripted component, and over the in-game dialog across launches of the app.</summary>
public class ConsentFlowTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly ScriptedConsent _consent = new();
    /// <summary>
    /// Collects each answer, so comparing the whole list also catches a callback that runs twice.
    /// </summary>
    private readonly List<bool> _answers = new();

    public ConsentFlowTests()
    {
        _h.LoadScene("Main");
        // The flow carries on through this controller on a later step, so it has to be bound to
        // this harness's engine before a form is requested.
        SubThreadController.Init(_h.Engine);
        ServicePlatform.Consent = _consent;
        // Forces the online state, so the tests don't depend on the network of the machine; the
        // offline row sets it to false again.
        Reachability.Override = true;
    }

    public void Dispose() => _h.Dispose();

    private void Show()
    {
        // The request alone doesn't finish the flow; the step after it lets the scripted replies
        // through.
        NuvikUMP.ShowConsentForm(_answers.Add);
        _h.Step();
    }

    /// <summary>
    /// The rows cover a choice already stored, online and offline, and no choice while offline. No
    /// step follows the request, so the answer must come inside the call itself.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AlreadyChosenOrOffline_AnswersTrueAtOnce_WithoutAskingTheComponent(bool chosen, bool online)
    {
        NuvikUMP.IsChooseCMP = chosen;
        Reachability.Override = online;

        NuvikUMP.ShowConsentForm(_answers.Add);

        Assert.Equal([true], _answers);
        Assert.Equal(0, _consent.InfoUpdates);
        // The offline answer of true must not be stored as a choice, or the form would never be
        // shown once the player is online.
        Assert.Equal(chosen, NuvikUMP.IsChooseCMP);
    }

    [Fact]
    public void AFormDismissed_AnswersTrue_BeforeTheChoiceIsStored()
    {
        // Holds the form open: the scripted component hands over its dismiss action, and the test
        // calls it when it is ready.
        Action<string?>? dismiss = null;
        _consent.OnShow = d => dismiss = d;
        bool storedAtAnswer = true;

        NuvikUMP.ShowConsentForm(ok =>
        {
            // Reads the flag inside the callback, the only moment at which the order of answering
            // and storing can be seen. It starts as true, so a callback that never ran would fail
            // the check below.
            storedAtAnswer = NuvikUMP.IsChooseCMP;
            _answers.Add(ok);
        });
        // The form isn't shown within the call, only on the next step.
        Assert.Null(dismiss);
        _h.Step();
        Assert.False(_consent.UnderAgeFlag);
        // A null error means the form closed normally; a text here would take the error path.
        dismiss!(null);

        Assert.Equal([true], _answers);
        Assert.False(storedAtAnswer);
        Assert.True(NuvikUMP.IsChooseCMP);
    }

    /// <summary>
    /// Each row fails one step: the info update, the form load, or the form itself when it is
    /// dismissed. The last two share one log prefix.
    /// </summary>
    [Theory]
    [InlineData("info", null, null, "OnConsentInfoUpdated === Error: info")]
    [InlineData(null, "load", null, "OnConsentInfoUpdated === ConsentForm load error: load")]
    [InlineData(null, null, "form", "OnConsentInfoUpdated === ConsentForm load error: form")]
    public void AnErrorAtAnyStep_AnswersFalse_LogsIt_AndLeavesTheFlowForNextLaunch(string? info, string? load, string? form, string line)
    {
        _consent.InfoError = info;
        _consent.LoadError = load;
        _consent.OnShow = d => d(form);

        Show();

        Assert.Equal([false], _answers);
        Assert.Contains(line, _h.LogLines(LogLevel.Error));
        // With nothing stored, the next launch goes through the flow again.
        Assert.False(NuvikUMP.IsChooseCMP);
    }

    [Theory]
    [InlineData(ConsentStatus.NotRequired)]
    [InlineData(ConsentStatus.Obtained)]
    public void ConsentNotRequired_AnswersTrue_WithNoFormAndNothingStored(ConsentStatus status)
    {
        _consent.Status = status;
        // Fails the test if a form is shown for a status that doesn't need one.
        _consent.OnShow = _ => Assert.Fail("no form");

        Show();
        // The second request shows that nothing was remembered: the component is asked again,
        // which makes two info updates.
        Show();

        Assert.Equal([true, true], _answers);
        Assert.Equal(2, _consent.InfoUpdates);
        Assert.False(NuvikUMP.IsChooseCMP);
    }

    [Fact]
    public void AnAbsentCallback_IsAllowed()
    {
        // Dismisses the form as soon as it is shown, so one step completes the flow and the choice
        // is stored even with nobody to answer.
        _consent.OnShow = d => d(null);
        NuvikUMP.ShowConsentForm(null);
        _h.Step();
        Assert.True(NuvikUMP.IsChooseCMP);
    }
}

/// <summary>The in-game consent dialog across launches of the whole app.</summary>
public class ConsentDialogTests
{
    /// <summary>
    /// Online with consent required, so the dialog is due unless one of the two error texts is
    /// given.
    /// </summary>
    private static ServiceSettings Settings(string info = "", string load = "") =>
        new() { Reachability = "online", ConsentStatus = "required", ConsentInfoUpdateError = info, ConsentFormLoadError = load };

    /// <summary>
    /// Searches the engine that is current at the time of the call, so after a second boot it looks
    /// at the second app.
    /// </summary>
    private static ConsentDialog? Dialog() => GameEngine.Current.Scenes.FindObjectOfType<ConsentDialog>();

    [Fact]
    public void TheFirstOnlineRunShowsTheDialog_TheChoiceIsKept_AndLaterRunsSkipTheFlow()
    {
        // A new folder for each run keeps stored choices from leaking between tests, while both
        // launches share it.
        var data = Path.Combine(Path.GetTempPath(), "borvex-consent-" + Guid.NewGuid().ToString("N"));
        using (var first = new AppBoot(online: true, dataPath: data, settings: Settings()).Boot())
        {
            first.H.Step(2);
            var dialog = Dialog();
            Assert.NotNull(dialog);
            Assert.False(first.Root.IsStarted, "the app waits for the player");

            // Refusing is the telling case: the choice is false, yet the app starts and the flow
            // counts as settled, just as after a dismissed form.
            dialog!.refuseButton!.OnClick.Invoke();
            first.H.Step();

            Assert.True(Dialog() == null);
            Assert.True(first.Root.IsStarted);
            Assert.True(UseProfile.IsTrackedPremission, "the step is settled whatever the choice");
            Assert.True(NuvikUMP.IsChooseCMP);
            Assert.False(((DialogConsentComponent)ServicePlatform.Consent).Choice);
            first.H.Engine.Quit();

            // Reuses the first run's data folder and clock, so this is a later launch of the same
            // installation. It is disposed before the first app, and the folder is deleted only
            // after both.
            using var second = new AppBoot(online: true, dataPath: data, settings: Settings(), clock: first.H.Clock).Boot();
            second.H.Step(2);
            Assert.True(Dialog() == null);
            Assert.True(second.Root.IsStarted);
        }
        Directory.Delete(data, true);
    }

    [Theory]
    [InlineData("no consent server", "")]
    [InlineData("", "form unavailable")]
    public void AnError_StartsTheAppWithFalse_AndTheNextLaunchTriesAgain(string info, string load)
    {
        var data = Path.Combine(Path.GetTempPath(), "borvex-consent-" + Guid.NewGuid().ToString("N"));
        using (var first = new AppBoot(online: true, dataPath: data, settings: Settings(info, load)).Boot())
        {
            first.H.Step(2);
            Assert.True(first.Root.IsStarted);
            // The false answer reaches the start-up as the tracked permission, while the app still
            // starts.
            Assert.False(UseProfile.IsTrackedPremission);
            Assert.False(NuvikUMP.IsChooseCMP);
            first.H.Engine.Quit();

            // This launch has no error set, so the dialog can only appear because the failed run
            // stored no choice.
            using var second = new AppBoot(online: true, dataPath: data, settings: Settings(), clock: first.H.Clock).Boot();
            second.H.Step(2);
            Assert.NotNull(Dialog());
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void OfflineTheAppStartsWithTrue_AndTheDialogWaitsForAnOnlineLaunch()
    {
        using var app = new AppBoot(online: false, settings: Settings() with { Reachability = "offline" }).Boot();
        app.H.Step(2);
        Assert.True(Dialog() == null);
        Assert.True(app.Root.IsStarted);
        // Offline counts as permission granted for this run, but the choice stays open.
        Assert.True(UseProfile.IsTrackedPremission);
        Assert.False(NuvikUMP.IsChooseCMP);
    }
}
