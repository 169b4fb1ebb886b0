/*
 * Checks that package manifests are validated both when written and when read, and that a leading
 * byte order mark is tolerated. The tests start from a small valid manifest, damage one thing in
 * it and expect InvalidDataException, mostly with a telling message. Bad field values are put into
 * the serialized JSON, while broken references and duplicates are set on the object, because
 * Serialize refuses those itself. A second class covers the byte order mark in manifests, text
 * assets and view templates.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Assets.Decoding;
using Engine.Assets.Manifest;

namespace Engine.Assets.Tests;

public class ManifestValidationTests
{
    /// <summary>
    /// Builds a new manifest on each call, so a test may change its copy freely. Bundle b depends
    /// on a, and the asset icon lives in b, which gives the reference checks something to break.
    /// </summary>
    private static PackageManifest Valid() => new()
    {
        PackageName = "DefaultPackage",
        PackageVersion = "2024-01-01-0000",
        Bundles =
        [
            new BundleEntry { Name = "a", FileName = new string('a', 64) + ".bundle", Size = 10, Hash = new string('a', 64) },
            new BundleEntry { Name = "b", FileName = "b.bundle", Size = 10, Hash = new string('b', 64), Dependencies = ["a"] },
        ],
        Assets = [new AssetEntry { Location = "icon", Bundle = "b", Type = "Sprite", Entry = "Images/icon.png" }],
    };

    [Fact]
    public void Valid_manifest_round_trips()
    {
        var bytes = ManifestSerializer.Serialize(Valid());
        var back = ManifestSerializer.Deserialize(bytes, "test");
        Assert.Equal("b", back.FindAsset("icon")!.Bundle);
        Assert.Equal(["a"], back.FindBundle("b")!.Dependencies);
    }

    /// <summary>
    /// The last column tells which check must catch the value: 9999999999999 has to be read as a
    /// number and fail the range check, while an unknown enum name already fails as unreadable
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("FileName", "../../evil.bundle", "would leave the cache")]
    [InlineData("FileName", "/etc/passwd", "would leave the cache")]
    [InlineData("FileName", "sub/x.bundle", "would leave the cache")]
    [InlineData("FileName", "..", "would leave the cache")]
    [InlineData("FileName", "C:\\\\x", "would leave the cache")]
    [InlineData("Hash", "xyz", "malformed hash")]
    [InlineData("Size", "-1", "out of bounds")]
    [InlineData("Size", "9999999999999", "out of bounds")]
    [InlineData("LoadMethod", "\"Sideways\"", "corrupt")]
    public void Bad_bundle_fields_are_refused(string field, string value, string expected)
    {
        // The field is changed in the JSON and not on the object, since Serialize validates too
        // and could throw before the reader is reached.
        var node = JsonNode.Parse(ManifestSerializer.Serialize(Valid()))!;
        // Turns the test value into JSON: -1 stays a number, a value that brings its own quotes is
        // taken as it is, and xyz becomes a quoted string. The doubled backslash in the drive path
        // is a JSON escape, so the field ends up as C:\x.
        var raw = value.StartsWith('"') || value.All(c => char.IsDigit(c) || c == '-') ? value : $"\"{value}\"";
        node["Bundles"]![0]![field] = JsonNode.Parse(raw);
        var e = Assert.Throws<InvalidDataException>(() => ManifestSerializer.Deserialize(Encoding.UTF8.GetBytes(node.ToJsonString()), "test"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Broken_references_and_duplicates_are_refused()
    {
        var m = Valid();
        m.Bundles[1].Dependencies = ["missing"];
        Assert.Contains("unknown bundle 'missing'", Assert.Throws<InvalidDataException>(() => ManifestSerializer.Serialize(m)).Message);
        // Starts afresh, since the missing dependency set above would otherwise fail first. The
        // added entry names an existing bundle, so its repeated location is the fault under test.
        m = Valid();
        m.Assets.Add(new AssetEntry { Location = "icon", Bundle = "a", Type = "Sprite", Entry = "x" });
        Assert.Contains("listed twice", Assert.Throws<InvalidDataException>(() => ManifestSerializer.Serialize(m)).Message);
        m = Valid();
        // A version that climbs out of its folder is refused just as a bundle file name is.
        m.PackageVersion = "../1";
        Assert.Throws<InvalidDataException>(() => ManifestSerializer.Serialize(m));
    }

    [Fact]
    public void Truncated_or_garbage_manifest_is_an_error_not_a_crash()
    {
        var bytes = ManifestSerializer.Serialize(Valid());
        // Cuts at 0, 37, 74 and so on bytes, beginning with empty input. The source name passed in
        // must appear in the message, so a user can tell which manifest is damaged.
        for (var cut = 0; cut < bytes.Length; cut += 37)
        {
            var e = Assert.Throws<InvalidDataException>(() => ManifestSerializer.Deserialize(bytes.AsSpan(0, cut), "cut"));
            Assert.Contains("cut", e.Message);
        }
        // Both inputs are valid JSON: null would deserialize to no object without an error, and an
        // array has the wrong shape, so each needs refusing in its own right.
        Assert.Throws<InvalidDataException>(() => ManifestSerializer.Deserialize("null"u8, "null"));
        Assert.Throws<InvalidDataException>(() => ManifestSerializer.Deserialize("[1,2]"u8, "array"));
    }
}

public class ByteOrderMarkTests
{
    /// <summary>
    /// The three bytes EF BB BF, which a UTF-8 JSON reader does not accept by itself.
    /// </summary>
    private static readonly byte[] _bom = Encoding.UTF8.Preamble.ToArray();

    [Fact]
    public void Json_and_text_written_with_a_byte_order_mark_read_as_without_it()
    {
        var manifest = ManifestSerializer.Serialize(new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v1", Bundles = [], Assets = [] });
        Assert.Equal("v1", ManifestSerializer.Deserialize([.. _bom, .. manifest], "bom").PackageVersion);

        Assert.Equal("{\"a\":1}", new TextAsset("t", [.. _bom, .. "{\"a\":1}"u8]).Text);

        // This parser takes a string, where the mark is the single character U+FEFF in front of
        // the brace.
        var view = Engine.UI.Templates.ViewTemplateLoader.Parse("\uFEFF{\"root\":{\"name\":\"Root\"}}", "bom.json");
        Assert.Equal("Root", view.Root.Name);
    }
}
