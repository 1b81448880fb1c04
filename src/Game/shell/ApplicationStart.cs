using Engine;
using TavikGameCore;

namespace Borvex;

/// <summary>
/// The start-up hook that runs before the first scene loads: reloads the remote keys activated in an
/// earlier run (not on a first install) and starts the app's plain services.
/// </summary>
public static class ApplicationStart
{
    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    public static void OnStartBeforeSceneLoad() => RegisterServices();

    public static void RegisterServices()
    {
        if (!UseProfile.IsFirstTimeInstall) RemoteConfigController.ReloadRemoteKeys();
        RegisterService<GameServices>();
    }

    /// <summary>Takes the single instance of the service, starts it and answers it.</summary>
    public static T RegisterService<T>() where T : class, IService, new()
    {
        var service = SingletonClass<T>.Instance;
        service.Init();
        return service;
    }
}
