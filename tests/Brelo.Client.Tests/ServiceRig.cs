using Brelo.Networking;
using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Client.Tests;

/// <summary>
/// A scene with the networking manager on a scripted transport and the three services. The test thread runs with the
/// scene's dispatcher as its context, so awaits inside the services resume on the next frame, as in the app.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

    public ServiceRig(bool connect = true)
    {
        Scene = new Scene(Time);
        SynchronizationContext.SetSynchronizationContext(Scene.Dispatcher);
        var network = Scene.CreateObject("Network", null, typeof(ScriptedTransport), typeof(NetLink));
        Transport = network.GetComponent<ScriptedTransport>()!;
        Link = network.GetComponent<NetLink>()!;
        Services = Scene.CreateObject("Services", null,
            typeof(UserNetworkService), typeof(FoyerNetworkService), typeof(TaskNetworkService));
        User = Services.GetComponent<UserNetworkService>()!;
        Foyer = Services.GetComponent<FoyerNetworkService>()!;
        Tasks = Services.GetComponent<TaskNetworkService>()!;
        Link.StartClient();
        if (connect)
        {
            Transport.Connect(ClientId);
        }
    }

    public const ulong ClientId = 7;

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero));

    public Scene Scene { get; }

    public ScriptedTransport Transport { get; }

    public NetLink Link { get; }

    public SceneObject Services { get; }

    public UserNetworkService User { get; }

    public FoyerNetworkService Foyer { get; }

    public TaskNetworkService Tasks { get; }

    /// <summary>The request id of each message sent under a name, in order.</summary>
    public uint[] SentIds(string messageName) =>
        Transport.Sent.Where(m => m.Name == messageName).Select(m => BitConverter.ToUInt32(m.Payload, 0)).ToArray();

    public void Deliver(string messageName, INetworkPayload response)
    {
        using var writer = new PayloadWriter(64, 1 << 20);
        response.WriteTo(writer);
        Transport.Deliver(messageName, writer.WrittenSpan);
    }

    /// <summary>Moves the injected clock and runs the frame that resumes what the clock released.</summary>
    public void Advance(TimeSpan span)
    {
        Time.Advance(span);
        Scene.RunFrame();
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(previousContext);
}
