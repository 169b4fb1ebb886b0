/*
 * Computes the contrast ratio between a text and its background from the colours written in the
 * sample's view files, without drawing anything. Each case names nodes by path; ComponentColour
 * walks the JSON tree to them, Colour splits the hex string, and Luminance feeds the ratio.
 */
using System.Globalization;
using System.Text.Json;
using TestSupport;

namespace Integration.Tests.Content;

/// <summary>Small texts of the sample that players read against what is behind them, at 4.5:1 or more.</summary>
public sealed class SampleContrastTests
{
    /// <summary>
    /// Columns are view file, text node, background node and fixed background colour. Exactly one
    /// of the last two is filled in: an empty node path makes the test take the fixed colour.
    /// </summary>
    public static TheoryData<string, string, string, string> Pairs => new()
    {
        // The version lines and the registration number at the bottom of the patch window.
        { "PatchWindow", "PatchWindow/desktop/textVer", "PatchWindow/background", "" },
        { "PatchWindow", "PatchWindow/desktop/objBeiAnHao/text", "PatchWindow/background", "" },
        // Guild names on an ordinary rank row, and on the top three rows' colour the window gives them.
        { "Game/SampleRankWindow", "SampleRankWindow/List/Content/RankRow/Guild", "SampleRankWindow/List/Content/RankRow", "" },
        { "Game/SampleRankWindow", "SampleRankWindow/List/Content/RankRow/Guild", "", "#735C29" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_small_text_stands_out_from_its_background(string view, string textNode, string backgroundNode, string backgroundColour)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(RepoPaths.Combine("samples", "Content", "Views", view + ".view.json")));
        var root = doc.RootElement.GetProperty("root");
        var text = Colour(ComponentColour(root, textNode, "Text"));
        var background = Colour(backgroundNode.Length > 0 ? ComponentColour(root, backgroundNode, "Image") : backgroundColour);
        var (lighter, darker) = (Math.Max(Luminance(text), Luminance(background)), Math.Min(Luminance(text), Luminance(background)));
        // Ranges from 1 for equal colours to 1.05 / 0.05 = 21 for white on black. On #735C29, with
        // a luminance of about 0.115, a lighter text needs about 0.69 to pass.
        var ratio = (lighter + 0.05) / (darker + 0.05);
        Assert.True(ratio >= 4.5, $"{textNode} on {backgroundNode}{backgroundColour}: contrast {ratio:0.00}:1");
    }

    /// <summary>
    /// The first name in the path must be the root's own. Single makes a missing or ambiguous
    /// child, component or colour property fail the test rather than pick one.
    /// </summary>
    private static string ComponentColour(JsonElement node, string path, string type)
    {
        var names = path.Split('/');
        Assert.Equal(names[0], node.GetProperty("name").GetString());
        foreach (var name in names.Skip(1))
        {
            node = node.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);
        }
        var component = node.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);
        return component.EnumerateObject().Single(p => p.Name.Equals("color", StringComparison.OrdinalIgnoreCase)).Value.GetString()!;
    }

    /// <summary>
    /// Expects # and two digits per channel: #735C29 is read at offsets 1, 3 and 5 as 115, 92 and
    /// 41. Anything after the sixth digit is ignored.
    /// </summary>
    private static (double R, double G, double B) Colour(string hex) =>
        (Channel(hex, 1), Channel(hex, 3), Channel(hex, 5));

    private static double Channel(string hex, int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;

    // Relative luminance of an sRGB colour.
    private static double Luminance((double R, double G, double B) c)
    {
        // Undoes the sRGB curve, since the weights below apply to linear light: 115 / 255 = 0.451
        // becomes about 0.171.
        static double Linear(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
