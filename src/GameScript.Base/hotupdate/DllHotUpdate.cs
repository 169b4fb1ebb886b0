using System.Collections;
using System.Reflection;
using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Core.Loop;
using Engine.Modules.Loading;
using Engine.Modules.Metadata;

namespace Game.BaseSystem;

/// <summary>Loads the supplementary metadata of the ahead-of-time modules and the game-logic module from the resource package.</summary>
public static class DllHotUpdate
{
    private const string _hotUpdateAssemblyFileName = "GameLogic.dll";
    private const MetadataImageMode METADATA_MODE = MetadataImageMode.SuperSet;


    /// <summary>Stepped task; when it ends, the game-logic module is loaded unless its file was missing or rejected.</summary>
    public static IEnumerator CoInit()
    {
        GameLogger.Info("start loading AOT dlls");
        var handles = new Dictionary<string, RawFileHandle>(StringComparer.Ordinal);
        foreach (var location in AOTGenericReferences.PatchedAOTAssemblyList)
        {
            handles[location] = AssetPackageManager.LoadRawFileAsync(location);
        }
        handles[_hotUpdateAssemblyFileName] = AssetPackageManager.LoadRawFileAsync(_hotUpdateAssemblyFileName);
        var signatureLocation = _hotUpdateAssemblyFileName + ModuleSignature.SIGNATURE_EXTENSION;
        if (PackageSettings.MODULE_PUBLIC_KEY_PEM.Length > 0)
        {
            handles[signatureLocation] = AssetPackageManager.LoadRawFileAsync(signatureLocation);
        }
        // The module's symbols, when the package ships them: its failures then name source files and lines.
        var symbolsLocation = Path.ChangeExtension(_hotUpdateAssemblyFileName, ModuleSignature.SYMBOLS_EXTENSION);
        if (AssetPackageManager.DefaultPackage?.CheckLocationValid(symbolsLocation) == true)
        {
            handles[symbolsLocation] = AssetPackageManager.LoadRawFileAsync(symbolsLocation);
        }

        var allCompleted = false;
        while (!allCompleted)
        {
            allCompleted = true;
            foreach (var handle in handles.Values)
            {
                if (!handle.IsDone)
                {
                    allCompleted = false;
                    break;
                }
            }
            if (!allCompleted)
            {
                yield return null;
            }
        }

        foreach (var location in AOTGenericReferences.PatchedAOTAssemblyList)
        {
            var bytes = HandleOf(handles, location).GetRawFileData() ?? [];
            var ret = SupplementaryMetadata.Load(bytes, METADATA_MODE);
            GameLogger.Info(string.Format("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", location, METADATA_MODE, ret));
        }

        GameLogger.Info("Assembly.Load " + _hotUpdateAssemblyFileName);
        var loaded = HostState<Loaded>.Value;
        if (loaded.EntranceAsm == null)
        {
            loaded.EntranceAsm = LoadEntranceModule(HandleOf(handles, _hotUpdateAssemblyFileName), handles.GetValueOrDefault(symbolsLocation), handles.GetValueOrDefault(signatureLocation));
        }
    }

    /// <summary>The game-logic module, or null (with an error logged) while it is not loaded.</summary>
    public static Assembly? GetScriptEntranceAsm()
    {
        var entranceAsm = HostState<Loaded>.Existing?.EntranceAsm;
        if (entranceAsm == null)
        {
            GameLogger.Error("EntranceAsm" + _hotUpdateAssemblyFileName + " Has Not Been Loaded Yet");
        }
        return entranceAsm;
    }

    /// <summary>
    /// An unrequested location throws here, which ends CoInit, whereas a requested file without
    /// data only yields null bytes later.
    /// </summary>
    private static RawFileHandle HandleOf(Dictionary<string, RawFileHandle> handles, string location) =>
        handles.TryGetValue(location, out var handle) ? handle : throw new InvalidOperationException("Dll Error " + location + "]");

    private static Assembly? LoadEntranceModule(RawFileHandle handle, RawFileHandle? symbolsHandle, RawFileHandle? signature)
    {
        var bytes = handle.GetRawFileData();
        if (bytes == null)
        {
            GameLogger.Error(_hotUpdateAssemblyFileName + " could not be read: " + handle.LastError);
            return null;
        }
        var symbols = symbolsHandle?.GetRawFileData();
        if (symbolsHandle != null && symbols == null)
        {
            // Listed but unreadable: the signature covers them, so the module is not run without them.
            GameLogger.Error(symbolsHandle.Location + " could not be read: " + symbolsHandle.LastError);
            return null;
        }
        if (signature == null)
        {
            if (!PackageSettings.ALLOW_UNSIGNED_MODULES)
            {
                GameLogger.Error(_hotUpdateAssemblyFileName + " rejected: no module signing key is configured to check it");
                return null;
            }
            GameLogger.Warning(_hotUpdateAssemblyFileName + " loads without a signature check: unsigned modules are allowed in this build");
        }
        else if (!ModuleSignature.Verify(bytes, symbols, signature.GetRawFileData(), PackageSettings.MODULE_PUBLIC_KEY_PEM))
        {
            GameLogger.Error(_hotUpdateAssemblyFileName + (symbols == null ? "" : " with its symbols") + " rejected: its signature does not verify against the build's key");
            return null;
        }
        try
        {
            return ModuleRuntime.Load(bytes, Path.GetFileNameWithoutExtension(_hotUpdateAssemblyFileName), symbols);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException)
        {
            GameLogger.Error(_hotUpdateAssemblyFileName + " rejected by the module runtime: " + e.Message);
            return null;
        }
    }

    /// <summary>The module loaded under the running host: once per host, as once per process in a shipped client.</summary>
    private sealed class Loaded
    {
        public Assembly? EntranceAsm;
    }
}
