/*
 * Answers file requests from one content root and lets tests bend those answers on purpose. Map
 * wires the routes and creates the single ServerState that the handlers share. ServeAsync settles
 * a request in order: path, statistics, fault rule, byte range, headers; SendAsync then writes the
 * body in chunks, applying the abort, stall, corruption and pacing faults as it goes. The status
 * and headers have to be final before SendAsync runs, because the first body write sends them.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Primitives;

namespace DevServer.Content;

/// <summary>
/// Static content-server mode: GET and HEAD of the files below the content root (and of player avatars
/// drawn by the server at "avatars/&lt;id&gt;.png" where no such file exists), with single byte-range
/// requests (206, 416), and test controls: POST /_faults sets fault rules (DELETE clears them and
/// releases stalled answers), GET /_stats reports requests, ranges and bytes per file, plus the highest
/// number of answers in flight at once (DELETE resets).
/// </summary>
public static class ContentServer
{
    /// <summary>
    /// Upper bound of one read and write, and the size of the buffer that each running SendAsync
    /// allocates.
    /// </summary>
    private const int CHUNK = 64 * 1024;
    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true };

    public static void Map(WebApplication app, DevServerOptions options)
    {
        // Made absolute because ResolveInside compares full paths by prefix.
        var root = Path.GetFullPath(options.ContentRoot!);
        var state = new ServerState();
        app.MapPost("/_faults", async (HttpRequest request) =>
        {
            // The posted list replaces the current one as a whole, and JSON null counts as an
            // empty list. Newly deserialized rules start with a failure count of zero, so posting
            // the same rules again re-arms FailFirst.
            var rules = await JsonSerializer.DeserializeAsync<List<FaultRule>>(request.Body, _json) ?? [];
            state.SetRules(rules);
            return Results.Ok(new { rules = rules.Count });
        });
        app.MapDelete("/_faults", () =>
        {
            state.SetRules([]);
            return Results.Ok();
        });
        app.MapGet("/_stats", () => Results.Json(new
        {
            files = state.Files.ToDictionary(p => p.Key, p => new { requests = p.Value.Requests, bytesSent = p.Value.BytesSent, ranges = p.Value.Ranges.ToArray() }),
            maxInFlight = state.MaxInFlight,
        }));
        app.MapDelete("/_stats", () =>
        {
            state.ResetStats();
            return Results.Ok();
        });
        // Literal routes win over the catch-all in routing, so GET /_stats does not end up here. A
        // request for "/" arrives with a null path and ends as 404.
        app.MapMethods("/{**path}", ["GET", "HEAD"], (HttpContext context, string? path) => ServeAsync(context, root, path ?? "", state));
        Console.WriteLine($"DevServer content root {root}");
    }

    private static async Task ServeAsync(HttpContext context, string root, string path, ServerState state)
    {
        var response = context.Response;
        var full = ResolveInside(root, path);
        byte[]? drawn = null;
        // A file on disk wins over a drawn avatar. Past this check, a null drawn means that full
        // is set and existed, which the full! uses below rely on.
        if ((full == null || !File.Exists(full)) && !AvatarImage.TryDraw(path, out drawn))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Counted after the 404 check, so unknown paths get no entry, but before the faults, so
        // deliberately failed requests show up too.
        var stats = state.Files.GetOrAdd(path, _ => new FileStats());
        var rangeHeader = context.Request.Headers.Range;
        stats.CountRequest(StringValues.IsNullOrEmpty(rangeHeader) ? null : rangeHeader.ToString());
        var (rule, released) = state.Match(path);
        // TakeFailure uses up one count per call: with FailFirst 2, the first two requests get
        // Status and the third gets the file.
        if (rule != null && rule.TakeFailure())
        {
            response.StatusCode = rule.Status;
            return;
        }
        var length = drawn?.Length ?? new FileInfo(full!).Length;
        // Both ends are inclusive. An empty file gives end -1, hence stop 0 and an empty body.
        long start = 0, end = length - 1;
        if (!StringValues.IsNullOrEmpty(rangeHeader))
        {
            if (!TryParseRange(rangeHeader.ToString(), length, out start, out end))
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{length}";
                return;
            }
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {start}-{end}/{length}";
        }
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = drawn != null ? "image/png" : "application/octet-stream";
        var stop = end + 1;
        if (rule is { TruncateAt: >= 0 })
        {
            // TruncateAt is an offset in the file, not in the range. For bytes 200-599 cut at 300,
            // stop becomes 300 and 100 bytes go out; cut at 100, the inner Max holds stop at 200,
            // so the length is 0 instead of negative.
            stop = Math.Min(stop, Math.Max(start, rule.TruncateAt));
        }
        response.ContentLength = stop - start;
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return;
        }
        state.Enter();
        try
        {
            await using Stream source = drawn != null ? new MemoryStream(drawn, false) : new FileStream(full!, FileMode.Open, FileAccess.Read, FileShare.Read, CHUNK, useAsync: true);
            await SendAsync(context, source, start, stop, length, rule, stats, released);
        }
        finally
        {
            state.Leave();
        }
    }

    private static async Task SendAsync(HttpContext context, Stream file, long start, long stop, long length, FaultRule? rule, FileStats stats, Task released)
    {
        var aborted = context.RequestAborted;
        file.Position = start;
        var buffer = new byte[CHUNK];
        var pos = start;
        // About a twentieth of a second's data per write: 100,000 bytes per second gives
        // 5,000-byte chunks with 50 ms pauses. Rates below 20 would divide to 0, so they are
        // raised to one byte.
        var chunk = rule is { BytesPerSecond: > 0 } ? (int)Math.Clamp(rule.BytesPerSecond / 20, 1, CHUNK) : CHUNK;
        var abortAfter = rule?.AbortAfter ?? -1;
        var stallAfter = rule?.StallAfter ?? -1;
        while (pos < stop)
        {
            // Positions are file offsets, so a range that starts beyond the abort point is cut
            // before its first byte. The flush pushes out what was already written before the
            // connection drops.
            if (abortAfter >= 0 && pos >= abortAfter)
            {
                await context.Response.Body.FlushAsync(aborted);
                context.Abort();
                return;
            }
            if (stallAfter >= 0 && pos >= stallAfter)
            {
                await context.Response.Body.FlushAsync(aborted);
                await released.WaitAsync(aborted);
                // Disarmed so that the rest of the file flows once the stall is released.
                stallAfter = -1;
            }
            // Shortens the chunk to land exactly on the next fault offset: at 65,536 with an abort
            // at 100,000, the next read is at most 34,464 bytes.
            var limit = stop;
            if (abortAfter > pos)
            {
                limit = Math.Min(limit, abortAfter);
            }
            if (stallAfter > pos)
            {
                limit = Math.Min(limit, stallAfter);
            }
            var n = (int)Math.Min(chunk, limit - pos);
            var read = await file.ReadAsync(buffer.AsMemory(0, n), aborted);
            if (read == 0)
            {
                return;
            }
            if (rule is { Corrupt: true })
            {
                for (var i = 0; i < read; i++)
                {
                    var at = pos + i;
                    // Flips up to 16 bytes starting at a quarter of the full length, 250 to 265
                    // for 1,000 bytes. Using file offsets keeps the damage in the same place
                    // whatever the range or chunk size.
                    if (at >= length / 4 && at < length / 4 + 16)
                    {
                        buffer[i] ^= 0xFF;
                    }
                }
            }
            await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), aborted);
            stats.CountBytes(read);
            pos += read;
            if (rule is { BytesPerSecond: > 0 })
            {
                await Task.Delay(TimeSpan.FromSeconds((double)read / rule.BytesPerSecond), aborted);
            }
        }
    }

    /// <summary>The file below the root for a request path; null for anything that would leave it.</summary>
    private static string? ResolveInside(string root, string path)
    {
        // Refusing empty segments also rules out a leading slash, which would make Path.Combine
        // drop the root.
        if (path.Length == 0 || path.Contains('\\') || path.Split('/').Any(s => s is "" or "." or ".."))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The added separator keeps a sibling such as "/data2/x" from passing for a root of
        // "/data".
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>One "bytes=a-b", "bytes=a-" or "bytes=-n" range.</summary>
    private static bool TryParseRange(string header, long length, out long start, out long end)
    {
        start = 0;
        end = length - 1;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || header.Contains(','))
        {
            return false;
        }
        var range = header[6..].Trim();
        var dash = range.IndexOf('-');
        if (dash < 0)
        {
            return false;
        }
        var a = range[..dash];
        var b = range[(dash + 1)..];
        if (a.Length == 0)
        {
            if (!long.TryParse(b, out var suffix) || suffix <= 0)
            {
                return false;
            }
            // For 1,000 bytes, "-200" starts at 800, and "-5000" is held at 0 and yields the whole
            // file.
            start = Math.Max(0, length - suffix);
            return length > 0;
        }
        if (!long.TryParse(a, out start) || start >= length)
        {
            return false;
        }
        // With nothing after the dash, end keeps the last byte set at the top.
        if (b.Length > 0 && (!long.TryParse(b, out end) || end < start))
        {
            return false;
        }
        end = Math.Min(end, length - 1);
        return true;
    }

    private sealed class ServerState
    {
        /// <summary>
        /// Guards the rules, their release signal and the in-flight numbers.
        /// </summary>
        private readonly object _gate = new();
        private List<FaultRule> _rules = [];
        private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _inFlight;

        public ConcurrentDictionary<string, FileStats> Files { get; } = new(StringComparer.Ordinal);

        public int MaxInFlight { get; private set; }

        /// <summary>
        /// The rule for <paramref name="path"/>, and the signal that the rules in force now were replaced: a stall
        /// waits on the signal of its own request, so a change of rules releases every request made before it,
        /// however far the answer had got.
        /// </summary>
        public (FaultRule? Rule, Task Released) Match(string path)
        {
            lock (_gate)
            {
                return (_rules.FirstOrDefault(r => r.Matches(path)), _release.Task);
            }
        }

        public void SetRules(List<FaultRule> rules)
        {
            TaskCompletionSource old;
            lock (_gate)
            {
                _rules = rules;
                old = _release;
                _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            // Completed after the swap, so a request holds either the old rules with the signal
            // fired here or the new rules with a fresh one.
            old.TrySetResult();
        }

        public void ResetStats()
        {
            lock (_gate)
            {
                Files.Clear();
                // Restarts from the answers still running, not from zero. Those answers keep
                // counting bytes into their old FileStats, which Files no longer lists.
                MaxInFlight = _inFlight;
            }
        }

        public void Enter()
        {
            lock (_gate)
            {
                _inFlight++;
                MaxInFlight = Math.Max(MaxInFlight, _inFlight);
            }
        }

        public void Leave()
        {
            lock (_gate)
            {
                _inFlight--;
            }
        }
    }
}
