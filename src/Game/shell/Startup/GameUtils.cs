using System.Reactive.Disposables;
using System.Reactive.Linq;

namespace Borvex;

/// <summary>The static front of the message router; each call finds the router in the service registry.</summary>
public static class GameUtils
{
    private static MessageRouter? Router => ServiceRegistry.Resolve<MessageRouter>();

    public static void RaiseMessage(object msg) => Router?.RaiseMessage(msg);

    public static void AddHandler<T>(Action<T> handler) => Router?.AddHandler(handler);

    public static void RemoveHandler<T>(Action<T> handler) => Router?.RemoveHandler(handler);

    /// <summary>Messages of type T: subscribing adds a handler, disposing the subscription removes it.</summary>
    public static IObservable<T> AsObservable<T>() => Observable.Create<T>(observer =>
    {
        Action<T> handler = observer.OnNext;
        AddHandler(handler);
        return Disposable.Create(() => RemoveHandler(handler));
    });
}
