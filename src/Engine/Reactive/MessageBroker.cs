using R3;
using Vexo.Engine.Core;

namespace Vexo.Engine.Reactive;

/// <summary>
/// Publish / subscribe keyed by the exact message type: one stream per type. <see cref="Default"/> is
/// process-wide on purpose; a fresh host resets it through <see cref="EngineStatics"/>. Main thread only;
/// delivery follows <see cref="Publisher{T}"/>.
/// </summary>
public sealed class MessageBroker
{
    private readonly Dictionary<Type, object> _streams = [];

    static MessageBroker() => EngineStatics.Register(static () => Default = new MessageBroker());

    public static MessageBroker Default { get; private set; } = new();

    public void Publish<T>(T message) => Stream<T>().Publish(message);

    public Observable<T> Receive<T>() => Stream<T>();

    private Publisher<T> Stream<T>()
    {
        if (!_streams.TryGetValue(typeof(T), out var stream))
        {
            stream = new Publisher<T>();
            _streams[typeof(T)] = stream;
        }

        return (Publisher<T>)stream;
    }
}
