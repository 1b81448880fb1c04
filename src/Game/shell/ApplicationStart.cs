using Engine;
using Quillon.Localize.Scripts.Internal;
using TavikGameCore;

namespace Borvex;

/// <summary>
/// The start-up hook that runs before the first scene loads: registers the message router (reset, with the
/// registry, at every scene unload), reloads the remote keys activated in an earlier run (not on a first
/// install) and starts the app's plain services.
/// </summary>
public static class ApplicationStart
{
    /// <summary>The game's sorting layers, back to front.</summary>
    public static readonly string[] SortingLayers = [Engine.Rendering.SortingLayers.Default, Rudek.RudekBaseLevelCamera.CanvasSortingLayer, BaseBox.PopupSortingLayer];

    /// <summary>The game's named physics layers besides "Default".</summary>
    public static readonly (int Layer, string Name)[] PhysicsLayerNames = [(8, Rudek.ChangeLayerReuseable.DetectLayer), (SpotLayer, SpotLayerName), (10, Brain.Core.BaseLevel.LayerDetecting)];

    /// <summary>The layer of the telltale spots a magnifier rests on.</summary>
    public const int SpotLayer = 9;
    public const string SpotLayerName = "LayerSpot";

    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    public static void OnStartBeforeSceneLoad(GameEngine engine)
    {
        engine.Rendering.SortingLayers.Set(SortingLayers);
        foreach (var (layer, name) in PhysicsLayerNames) engine.Physics.Layers.SetName(layer, name);
        RegisterSceneEvent(engine);
        RegisterServices();
    }

    public static void RegisterSceneEvent(GameEngine engine)
    {
        var router = new MessageRouter();
        ServiceRegistry.RegisterSingle(router);
        engine.Scenes.SceneUnloaded += _ =>
        {
            router.Reset();
            ServiceRegistry.Reset();
        };
    }

    public static void RegisterServices()
    {
        if (!UseProfile.IsFirstTimeInstall) RemoteConfigController.ReloadRemoteKeys();
        RegisterService<GameServices>();
        RegisterService<LocalizeService>();
    }

    /// <summary>Takes the single instance of the service, starts it and answers it.</summary>
    public static T RegisterService<T>() where T : class, IService, new()
    {
        var service = SingletonClass<T>.Instance;
        service.Init();
        return service;
    }
}
