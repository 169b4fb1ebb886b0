using Engine.Core.Mathematics;

namespace Engine.UI.Texts;

/// <summary>
/// Splits rich text into coloured segments. Understands nested &lt;color=#hex|name&gt;...&lt;/color&gt;;
/// &lt;b&gt;, &lt;i&gt; and &lt;size=n&gt; tags are dropped (the renderer draws one face and size per label).
/// Anything else that looks like a tag is kept as text.
/// </summary>
public static class RichTextParser
{
    /// <summary>Appends (text, colour or null for the label's own colour) segments to <paramref name="segments"/>.</summary>
    public static void Parse(string text, List<(string Text, Color? Color)> segments)
    {
        // Plain text (a list label changing as its view is reused) is one segment, parsed without allocating.
        if (!text.Contains('<'))
        {
            if (text.Length > 0)
            {
                segments.Add((text, null));
            }
            return;
        }
        var stack = new List<Color>();
        var run = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var name, out var value))
            {
                Color parsed = default;
                var handled = name switch
                {
                    "color" => value != null && Color.TryParse(value, out parsed),
                    "/color" => stack.Count > 0,
                    "b" or "/b" or "i" or "/i" or "/size" => true,
                    "size" => value != null,
                    _ => false,
                };
                if (handled)
                {
                    Flush(run, stack, segments);
                    if (name == "color")
                    {
                        stack.Add(parsed);
                    }
                    else if (name == "/color")
                    {
                        stack.RemoveAt(stack.Count - 1);
                    }
                    i = end + 1;
                    continue;
                }
            }
            run.Append(text[i]);
            i++;
        }
        Flush(run, stack, segments);
    }

    /// <summary>The text without the markup Parse understands.</summary>
    public static string StripTags(string text)
    {
        var segments = new List<(string, Color?)>();
        Parse(text, segments);
        return string.Concat(segments.Select(static s => s.Item1));
    }

    private static void Flush(System.Text.StringBuilder run, List<Color> stack, List<(string, Color?)> segments)
    {
        if (run.Length == 0)
        {
            return;
        }
        segments.Add((run.ToString(), stack.Count > 0 ? stack[^1] : null));
        run.Clear();
    }

    private static bool TryTag(string text, int start, out int end, out string name, out string? value)
    {
        end = text.IndexOf('>', start + 1);
        name = "";
        value = null;
        if (end < 0 || end - start > 64)
        {
            return false;
        }
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        var eq = body.IndexOf('=');
        if (eq >= 0)
        {
            name = body[..eq].Trim().ToString().ToLowerInvariant();
            value = body[(eq + 1)..].Trim().Trim('"').ToString();
        }
        else
        {
            name = body.ToString().ToLowerInvariant();
        }
        return name.Length > 0;
    }
}
