using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Fits the object's camera so that exactly <see cref="sceneWidth"/> world units fit across the screen.</summary>
public class MatchWidth : Behaviour
{
    public float sceneWidth = 10f;
    public Camera? _camera;

    [Bindable]
    public void Init()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) return;
        var screen = Engine.Screen;
        float desiredHalfHeight = sceneWidth / screen.Width * 0.5f * screen.Height;
        _camera.OrthographicSize = desiredHalfHeight;
        Engine.Log.Info("desiredHalfHeight " + desiredHalfHeight.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
