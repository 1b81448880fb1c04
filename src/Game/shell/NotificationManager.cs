using Engine;

namespace Borvex;

/// <summary>The reminder notification, held by the root controller. Until the reminder is built, starting it only marks it started.</summary>
public class NotificationManager : Behaviour
{
    public bool IsInit { get; private set; }

    public void Init() => IsInit = true;
}
