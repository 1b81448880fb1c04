using Engine;

namespace Borvex;

/// <summary>What the service start-up uses of the analytics platform: its dependency check and push messaging.</summary>
public interface IAnalyticsPlatform
{
    /// <summary>True when the platform reports its dependencies available on this device.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    /// <summary>A new push-messaging registration token.</summary>
    event Action<string>? TokenReceived;

    /// <summary>An incoming push message.</summary>
    event Action<string>? MessageReceived;
}

/// <summary>
/// Our analytics platform: the dependency check answers what the settings say; push messaging hands out
/// one registration token per run, on the frame after the first token handler subscribes.
/// </summary>
public sealed class LocalAnalyticsPlatform(bool dependenciesAvailable, GameEngine engine) : IAnalyticsPlatform
{
    private Action<string>? _tokenReceived;
    private bool _tokenSent;

    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(dependenciesAvailable);

    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (_tokenSent) return;
            _tokenSent = true;
            string token = Guid.NewGuid().ToString("N");
            engine.MainThread.Post(() => _tokenReceived?.Invoke(token));
        }
        remove => _tokenReceived -= value;
    }

    public event Action<string>? MessageReceived;

    /// <summary>Delivers a push message, as the platform would (developer tools, tests).</summary>
    public void Deliver(string message) => MessageReceived?.Invoke(message);
}

/// <summary>What the service start-up uses of the social-network SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises; <paramref name="initCallback"/> runs when done, <paramref name="onHideUnity"/> when the SDK hides or shows the game.</summary>
    void Init(Action initCallback, Action<bool> onHideUnity);

    void ActivateApp();
}

/// <summary>Our social-network SDK: initialises at once and logs the app-activation event.</summary>
public sealed class LoggedSocialSdk(Logger log) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action initCallback, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        log.Info("Social SDK initialised");
        initCallback();
    }

    public void ActivateApp()
    {
        Activations++;
        log.Info("Social SDK: app activation event");
    }
}
