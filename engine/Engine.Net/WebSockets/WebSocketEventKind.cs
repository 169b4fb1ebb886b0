/*
 * Sorts each WebSocketEvent by what happened: opening, message, error or close.
 */
namespace Engine.Net.WebSockets;

internal enum WebSocketEventKind
{
    Opened,
    Message,
    Error,
    Closed,
}
