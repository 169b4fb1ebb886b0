using DevServer.Abstractions;
using Google.Protobuf.WellKnownTypes;

namespace ServerModuleFixture;

/// <summary>
/// Echo (<see cref="ECHO_REQ"/>, answered by <see cref="ECHO_RESP"/> "N:text", N counting this connection's echoes), a
/// message whose handler throws (<see cref="FAULT_REQ"/>), and a switch "shout?text=T" sending T to every connection
/// (<see cref="SHOUT_NOTICE"/>, compressed).
/// </summary>
public sealed class EchoServerModule : IServerModule
{
    public const ushort ECHO_REQ = 7001;
    public const ushort ECHO_RESP = 7002;
    public const ushort FAULT_REQ = 7003;
    public const ushort SHOUT_NOTICE = 7004;

    public void Configure(IServerModuleSetup setup)
    {
        setup.Handle(ECHO_REQ, StringValue.Parser, static (session, text) =>
        {
            var count = Interlocked.Increment(ref session.State<EchoCount>().Value);
            session.Send(ECHO_RESP, new StringValue { Value = $"{count}:{text.Value}" });
        });
        setup.Handle(FAULT_REQ, StringValue.Parser, static (_, _) => throw new InvalidOperationException("the fixture's handler fails"));
        setup.Switch("shout", static (server, query) =>
        {
            var text = query("text") ?? throw new ArgumentException("text is required");
            var sessions = server.Sessions;
            foreach (var session in sessions)
            {
                session.Send(SHOUT_NOTICE, new StringValue { Value = text }, compressed: true);
            }
            return sessions.Count;
        });
    }

    private sealed class EchoCount
    {
        public int Value;
    }
}
