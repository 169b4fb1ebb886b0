/*
 * Turns the groups of a pack description into a flat list of assets, group by group in the order
 * described. For each matching file it derives the location, checks that no earlier file took it,
 * finds the companion file and picks the bundle. Any clash or missing companion stops the whole
 * scan with an exception.
 */
namespace Engine.Assets.Authoring;

/// <summary>Finds the assets of a content folder by its pack description; shared by the pack tool and the editor simulation.</summary>
public static class ContentCatalog
{
    public static List<ContentItem> Scan(string contentRoot, PackDescription description)
    {
        var items = new List<ContentItem>();
        var locations = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var group in description.Groups)
        {
            var folder = Path.Combine(contentRoot, group.Folder);
            // A group whose folder does not exist adds no assets and is not an error.
            if (!Directory.Exists(folder))
            {
                continue;
            }
            // "*.view.json" gives the suffix ".view.json", so "Bench.view.json" becomes "Bench"; a
            // bare "*" gives an empty suffix and keeps the whole file name.
            var suffix = group.Pattern.StartsWith('*') ? group.Pattern[1..] : "";
            // Directory order depends on the file system; the ordinal sort makes the list the same
            // on each machine.
            foreach (var path in Directory.EnumerateFiles(folder, group.Pattern, SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal))
            {
                var fileName = Path.GetFileName(path);
                var location = group.KeepExtension || suffix.Length == 0 || !fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)
                    ? fileName
                    : fileName[..^suffix.Length];
                var entry = EntryName(contentRoot, path);
                // Locations are unique across all groups: "Hero.png" and "Hero.view.json" clash
                // when both are cut to "Hero".
                if (locations.TryGetValue(location, out var other))
                {
                    throw new InvalidDataException($"Asset location '{location}' is used by both {other} and {entry}.");
                }
                locations.Add(location, entry);
                var companions = new List<string>();
                if (group.CompanionExtension != null)
                {
                    // Built from the location, so "ui.atlas.json" cut to "ui" with ".png" looks
                    // for "ui.png" in the same folder.
                    var companion = Path.Combine(folder, location + group.CompanionExtension);
                    if (!File.Exists(companion))
                    {
                        throw new InvalidDataException($"{entry} needs {EntryName(contentRoot, companion)} beside it.");
                    }
                    companions.Add(EntryName(contentRoot, companion));
                }
                // For a group "views" this gives "views_Bench" when files are packed singly or
                // raw, otherwise "views" for all of them.
                var bundle = group.Packing == "Separate" || group.Raw ? $"{group.Name}_{location}" : group.Name;
                items.Add(new ContentItem(location, entry, group, bundle, companions));
            }
        }
        return items;
    }

    private static string EntryName(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
