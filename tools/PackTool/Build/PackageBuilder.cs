/*
 * Runs one package build from content folder to finished output. Build checks the version, loads
 * the pack description, scans the items and binds the views, then sends each bundle through its
 * local function AddBundle, which scrambles, hashes, names and writes it and records it in the
 * shared manifest. Only when the manifest holds every bundle is it serialized, followed by its
 * hash, the version file and the remote config. All output goes through WriteIfChanged, which
 * leaves identical files alone.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Assets.Authoring;
using Engine.Assets.Bundles;
using Engine.Assets.Manifest;
using Engine.Assets.Services;
using PackTool.Views;

namespace PackTool.Build;

/// <summary>
/// Builds a package: scans the content folder by its pack description, writes one bundle per group or
/// per file (archives, or raw files), scrambles them by their load method, names each by the SHA-256 of
/// its stored bytes, and writes the manifest, its hash file and the version file to the content-server
/// folder (with "rconfig.json") and, for built-in groups, to the client's built-in folder. Every view is bound first
/// (<see cref="ViewCheck"/>): a broken one fails the build before anything is written. The output is
/// deterministic, so unchanged inputs keep their file names and are not written again.
/// </summary>
public static class PackageBuilder
{
    /// <summary>
    /// Returns the summary that it also logs as its last line. Failures come out as exceptions;
    /// bundles already written by then stay in the output folders.
    /// </summary>
    public static BuildSummary Build(BuildOptions options, TextWriter log)
    {
        var watch = Stopwatch.StartNew();
        var content = Path.GetFullPath(options.ContentRoot);
        // The version becomes part of the manifest and hash file names, so it must be a plain file
        // name; this is checked before any folder is created.
        if (!PackageFiles.IsSafeFileName(options.Version))
        {
            throw new ArgumentException($"Version '{options.Version}' must be a plain name of letters, digits, '.', '_' and '-'.");
        }
        var description = PackDescription.Load(content);
        var items = ContentCatalog.Scan(content, description);
        ViewCheck.Run(content, items, options.Modules);
        var server = options.ServerFolder;
        Directory.CreateDirectory(server);
        // Null means that no built-in copy is wanted, and the later steps test for it.
        var builtin = options.BuiltinRoot == null ? null : Path.Combine(options.BuiltinRoot, description.Package);
        if (builtin != null)
        {
            Directory.CreateDirectory(builtin);
        }

        var manifest = new PackageManifest { PackageName = description.Package, PackageVersion = options.Version };
        int written = 0, unchanged = 0;
        long bytes = 0;
        // One group here is one bundle. The list is kept because it is walked again for each
        // bundle's dependencies.
        var groups = items.GroupBy(i => i.BundleName).ToList();
        var generated = GeneratedContent.Build(content, items);
        // Generated content adds one bundle at most, so 12 groups with generated entries make 13
        // in the progress lines.
        var total = groups.Count + (generated.Count > 0 ? 1 : 0);
        var index = 0;
        // Takes an entry without hash, file name and size and completes it. It also updates the
        // counters and the manifest of the enclosing method, so the order of calls is the order of
        // bundles in the manifest.
        void AddBundle(BundleEntry entry, byte[] plain, bool toBuiltin, IEnumerable<AssetEntry> assets)
        {
            index++;
            // Scrambling comes before hashing because the name must match the bytes on the server:
            // another XOR key gives a Stream bundle another file name although its content is the
            // same.
            var stored = Scramble(plain, entry.LoadMethod, options.XorKey);
            entry.Hash = PackageFiles.Sha256Hex(stored);
            entry.FileName = entry.Hash + ".bundle";
            entry.Size = stored.Length;
            manifest.Bundles.Add(entry);
            manifest.Assets.AddRange(assets);
            var changed = WriteIfChanged(Path.Combine(server, entry.FileName), stored);
            if (builtin != null && toBuiltin)
            {
                // The write is on the right of |=, which does not short-circuit, so the built-in
                // copy is written even when the server copy already changed. A bundle written to
                // both folders still counts once in the totals.
                changed |= WriteIfChanged(Path.Combine(builtin, entry.FileName), stored);
            }
            if (changed)
            {
                written++;
            }
            else
            {
                unchanged++;
            }
            bytes += stored.Length;
            log.WriteLine($"[{index}/{total}] {entry.Name} -> {entry.FileName} ({stored.Length} bytes, {entry.LoadMethod}{(changed ? "" : ", unchanged")})");
        }
        foreach (var bundleItems in groups)
        {
            // The items of a bundle share one group, so the first one speaks for all.
            var group = bundleItems.First().Group;
            // A raw bundle is the file itself, hence Single: exactly one item is allowed. An
            // archive holds each item with its companions; Distinct keeps a file that several
            // items name from being stored twice.
            var plain = group.Raw
                ? File.ReadAllBytes(Path.Combine(content, bundleItems.Single().EntryName))
                : BundleArchive.Write(bundleItems.SelectMany(i => new[] { i.EntryName }.Concat(i.Companions))
                    .Distinct(StringComparer.Ordinal)
                    .Select(e => KeyValuePair.Create(e, File.ReadAllBytes(Path.Combine(content, e)))));
            // DependsOn names groups, but the manifest needs bundle names. Each name is replaced
            // by all bundles of that group, so a group with one bundle per file and three files
            // yields three dependencies; a name that matches no group yields none here.
            var entry = new BundleEntry
            {
                Name = bundleItems.Key,
                LoadMethod = group.LoadMethod,
                IsRawFile = group.Raw,
                Dependencies = group.DependsOn.SelectMany(d => groups.Where(g => g.First().Group.Name == d).Select(g => g.Key)).ToList(),
            };
            AddBundle(entry, plain, group.Builtin,
                bundleItems.Select(item => new AssetEntry { Location = item.Location, Bundle = entry.Name, Type = group.Type, Entry = item.EntryName }));
        }
        // Generated entries share a single bundle, so one entry marked as built-in takes the whole
        // bundle into the built-in folder.
        if (generated.Count > 0)
        {
            AddBundle(new BundleEntry { Name = GeneratedContent.BUNDLE_NAME },
                BundleArchive.Write(generated.Select(g => KeyValuePair.Create(g.EntryName, g.Data))),
                generated.Any(g => g.Builtin),
                generated.Select(g => new AssetEntry { Location = g.Location, Bundle = GeneratedContent.BUNDLE_NAME, Type = g.Type, Entry = g.EntryName }));
        }

        // Must follow the last AddBundle call, which is what fills the manifest.
        var manifestBytes = ManifestSerializer.Serialize(manifest);
        var manifestHash = Encoding.UTF8.GetBytes(PackageFiles.Sha256Hex(manifestBytes));
        var versionBytes = Encoding.UTF8.GetBytes(options.Version);
        // Within a folder the version file comes last, after the bundles, manifest and hash, so a
        // version it announces already has its files there.
        foreach (var folder in builtin == null ? new[] { server } : [server, builtin])
        {
            WriteIfChanged(Path.Combine(folder, PackageFiles.ManifestFileName(manifest.PackageName, options.Version)), manifestBytes);
            WriteIfChanged(Path.Combine(folder, PackageFiles.HashFileName(manifest.PackageName, options.Version)), manifestHash);
            WriteIfChanged(Path.Combine(folder, PackageFiles.VersionFileName(manifest.PackageName)), versionBytes);
        }
        WriteIfChanged(Path.Combine(server, "rconfig.json"), RemoteConfig(description, options.Version));
        var summary = new BuildSummary(options.Version, manifest.Assets.Count, manifest.Bundles.Count, written, unchanged, bytes, watch.Elapsed,
            Path.Combine(server, PackageFiles.ManifestFileName(manifest.PackageName, options.Version)));
        log.WriteLine(summary);
        return summary;
    }

    /// <summary>Stores a bundle by its load method: plain, behind <see cref="BundleScrambling.FILE_OFFSET"/> leading bytes, or XOR-ed.</summary>
    public static byte[] Scramble(byte[] plain, LoadMethod method, byte xorKey)
    {
        switch (method)
        {
            // Returns the caller's own array, not a copy.
            case LoadMethod.None:
                return plain;
            case LoadMethod.FileOffset:
            {
                // Leading bytes derived from the content, so the output stays deterministic.
                var lead = SHA512.HashData(plain).AsSpan(0, BundleScrambling.FILE_OFFSET);
                // The result is the lead followed by the plain bytes, so it is FILE_OFFSET bytes
                // longer than the input. The lead is cut from a 64-byte SHA-512 hash; a larger
                // FILE_OFFSET would throw.
                var result = new byte[lead.Length + plain.Length];
                lead.CopyTo(result);
                plain.CopyTo(result, lead.Length);
                return result;
            }
            case LoadMethod.Stream:
            {
                // The scrambler works in place, so it gets a copy and the caller's array stays
                // plain.
                var result = (byte[])plain.Clone();
                XorScrambler.Apply(result, xorKey);
                return result;
            }
            default:
                throw new NotSupportedException($"The pack tool cannot scramble with load method {method}.");
        }
    }

    /// <summary>
    /// Copies the description's settings to JSON and adds this build's version as "ResVer".
    /// </summary>
    private static byte[] RemoteConfig(PackDescription description, string version)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in description.RemoteConfig)
            {
                // A "ResVer" in the description is dropped, otherwise the key would appear twice
                // in the object.
                if (key != "ResVer")
                {
                    w.WritePropertyName(key);
                    value.WriteTo(w);
                }
            }
            w.WriteString("ResVer", version);
            w.WriteEndObject();
        }
        // Read only after the writer's using block has ended, because disposing the writer flushes
        // its last bytes into the stream.
        return ms.ToArray();
    }

    /// <summary>
    /// True when the file was written, false when it already held these bytes. The length is
    /// compared first, so a file of another size is not read.
    /// </summary>
    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return false;
        }
        // The bytes go to a neighbouring file that then replaces the target, so a write that
        // breaks off leaves the old file whole.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return true;
    }
}
