using System.Numerics;
using Engine;

/// <summary>Turns its object by <see cref="speed"/> degrees about its local z axis every frame (per frame, not per second), except while the game is paused by a time scale of 0.</summary>
public class RotateObject : Behaviour
{
    public float speed = 1f;
    public bool wasRoate;

    protected override void OnEnable() => wasRoate = false;

    protected override void OnDisable() => wasRoate = true;

    protected override void Update()
    {
        if (wasRoate || Time.TimeScale == 0f) return;
        Transform.Rotate(new Vector3(0f, 0f, speed));
    }
}
