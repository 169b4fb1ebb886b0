using System.Text;
using Engine.Assets.Decoding;

namespace Engine.Scene.Models;

/// <summary>Model files as package assets ("Model").</summary>
public static class ModelAssets
{
    /// <summary>Registers the model decoder with the running host's asset decoders.</summary>
    public static void RegisterDecoder() =>
        AssetDecoders.Register(new AssetDecoder(AssetDecoders.MODEL, typeof(ModelAsset), "model", false,
            s => ModelAsset.Parse(Encoding.UTF8.GetString(s.Data.Span), s.Location)) { Unload = o => ((ModelAsset)o).Destroy() });
}
