/*
 * Carries a handler's status, body and content type to the server; the string factories encode as
 * UTF-8 and set the matching type.
 */
using System.Text;

namespace TestSupport;

/// <summary>The answer of a <see cref="LoopbackHttpServer"/> handler.</summary>
public sealed record HttpReply(int Status, byte[] Body, string ContentType = "application/octet-stream")
{
    /// <summary>
    /// Fixes the status at 200 and keeps the default binary content type.
    /// </summary>
    public static HttpReply Bytes(byte[] body) => new(200, body);

    public static HttpReply Json(string json, int status = 200) => new(status, Encoding.UTF8.GetBytes(json), "application/json");

    public static HttpReply Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");
}
