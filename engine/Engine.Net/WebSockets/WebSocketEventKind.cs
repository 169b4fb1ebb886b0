/*
 * Tells what a queued WebSocketEvent reports about its connection, from opening to closing.
 */
namespace Engine.Net;

internal enum WebSocketEventKind
{
    Opened,
    Message,
    Error,
    Closed,
}
