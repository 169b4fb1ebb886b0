using System.Diagnostics.CodeAnalysis;

namespace Engine.Core.Platform;

/// <summary>
/// Tells an absolute http(s) URL from anything else, as <see cref="Uri"/> does. The first use of <see cref="Uri"/>
/// in a process costs about ten milliseconds, which a command line checked before the window opens would pay on the
/// way to the first frame; a URL of the plain shape (lower-case scheme, host name or IPv4 address, port, simple
/// path) is recognised here without it, and only other URLs are handed to <see cref="Uri"/>.
/// </summary>
public static class HttpUrl
{
    private const int MAX_LABEL = 63;
    private const int MAX_HOST = 253;

    public static bool IsHttp([NotNullWhen(true)] string? url)
    {
        if (url == null)
        {
            return false;
        }
        return IsPlain(url) || Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    /// <summary>"http(s)://host[:port][/path]" with letters, digits, '-' and '.' in the host and no escapes, query or fragment.</summary>
    private static bool IsPlain(string url)
    {
        var rest = url.StartsWith("http://", StringComparison.Ordinal) ? url.AsSpan(7)
            : url.StartsWith("https://", StringComparison.Ordinal) ? url.AsSpan(8)
            : [];
        if (rest.IsEmpty)
        {
            return false;
        }
        var slash = rest.IndexOf('/');
        var authority = slash < 0 ? rest : rest[..slash];
        var path = slash < 0 ? [] : rest[slash..];
        var colon = authority.IndexOf(':');
        var host = colon < 0 ? authority : authority[..colon];
        return IsHostName(host) && (colon < 0 || IsPort(authority[(colon + 1)..])) && IsSimplePath(path);
    }

    private static bool IsHostName(ReadOnlySpan<char> host)
    {
        if (host.IsEmpty || host.Length > MAX_HOST)
        {
            return false;
        }
        foreach (var range in host.Split('.'))
        {
            var label = host[range];
            if (label.IsEmpty || label.Length > MAX_LABEL || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }
            foreach (var c in label)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '-')
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool IsPort(ReadOnlySpan<char> port)
    {
        if (port.IsEmpty || port.Length > 5)
        {
            return false;
        }
        var value = 0;
        foreach (var c in port)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
            value = value * 10 + (c - '0');
        }
        return value is > 0 and <= ushort.MaxValue;
    }

    private static bool IsSimplePath(ReadOnlySpan<char> path)
    {
        foreach (var c in path)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('/' or '-' or '.' or '_' or '~'))
            {
                return false;
            }
        }
        return true;
    }
}
