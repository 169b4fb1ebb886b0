using Engine.Assets.Decoding;
using Engine.Assets.Manifest;

namespace Engine.Assets.Authoring;

/// <summary>
/// One rule of a pack description: the files of <see cref="Folder"/> matching <see cref="Pattern"/>
/// become assets of <see cref="Type"/>, packed into one bundle named after the group ("Together") or
/// one bundle per file ("Separate").
/// </summary>
public sealed class PackGroup
{
    public string Name { get; set; } = "";

    /// <summary>Folder under the content folder, '/'-separated.</summary>
    public string Folder { get; set; } = "";

    /// <summary>File pattern such as "*.png" or "*.view.json"; the part after '*' is cut from the location.</summary>
    public string Pattern { get; set; } = "*";

    /// <summary>Decoder name (see <see cref="AssetDecoders"/>).</summary>
    public string Type { get; set; } = AssetDecoders.RAW_FILE;

    /// <summary>"Together" or "Separate".</summary>
    public string Packing { get; set; } = "Together";

    /// <summary>Raw groups store each file as its own bundle file rather than in an archive.</summary>
    public bool Raw { get; set; }

    /// <summary>The location keeps the file extension ("GameLogic.dll").</summary>
    public bool KeepExtension { get; set; }

    public LoadMethod LoadMethod { get; set; }

    /// <summary>Shipped in the application's built-in folder too.</summary>
    public bool Builtin { get; set; }

    /// <summary>Groups whose bundles load with this group's.</summary>
    public List<string> DependsOn { get; set; } = [];

    /// <summary>Files next to an asset that belong to it (an atlas's texture), by the asset's extension: ".atlas.json" -> ".png".</summary>
    public string? CompanionExtension { get; set; }
}
