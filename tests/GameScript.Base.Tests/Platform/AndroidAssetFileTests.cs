/*
 * Checks the Android side on a desktop host: reading text assets from a temporary streaming-assets
 * folder, and delivering messages from Java to scene objects by object and method name. Failures
 * show up as empty text or log lines rather than exceptions, so each test captures the log.
 */
using Engine.Core;
using Game.BaseSystem.Android;
using TestSupport;

namespace GameScript.Base.Tests.Platform;

public sealed class AndroidAssetFileTests : IDisposable
{
    /// <summary>
    /// The path is a global setting; it is saved before the test body changes it and restored in
    /// Dispose, so later tests see the old value.
    /// </summary>
    private readonly string _previousAssets = Application.StreamingAssetsPath;

    public void Dispose() => Application.StreamingAssetsPath = _previousAssets;

    [Fact]
    public void Reads_the_asset_folder_through_the_java_helper_and_logs_the_content()
    {
        using var assets = new TempDir();
        File.WriteAllText(assets.Combine("notes.txt"), "第一行\nline 2");
        Application.StreamingAssetsPath = assets.Path;
        using var log = new LogCapture();

        Assert.Equal("第一行\nline 2", AndroidAssetFile.LoadRawText("notes.txt"));
        Assert.Equal(["[AndroidAssetFile] (notes.txt) Content: 第一行\nline 2 --END--"], log.Messages);
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("../outside.json")]
    [InlineData("/etc/hostname")]
    public void Missing_files_and_names_outside_the_folder_give_empty_text_and_an_error_line(string name)
    {
        using var root = new TempDir();
        Directory.CreateDirectory(root.Combine("assets"));
        // This file really exists next to the asset folder, so empty text for "../outside.json"
        // means that the name was refused and not that nothing was there.
        File.WriteAllText(root.Combine("outside.json"), "secret");
        Application.StreamingAssetsPath = root.Combine("assets");
        using var log = new LogCapture();

        Assert.Equal("", AndroidAssetFile.LoadRawText(name));
        Assert.StartsWith("[AndroidAssetFile] Error reading file(" + name + ") from assets: java.io.FileNotFoundException", Assert.Single(log.Messages));
    }

    [Fact]
    public void Messages_from_java_reach_the_named_object_in_the_next_frame()
    {
        using var host = new GameHost();
        var receiver = new SceneObject("NorvelApp").AddComponent<Receiver>();
        using var log = new LogCapture();

        JavaBridge.SendMessage("NorvelApp", "SetPid", "60006");
        JavaBridge.SendMessage("NorvelApp", "OnReward", "");
        JavaBridge.SendMessage("Nobody", "SetPid", "1");
        // SendMessage queues the call; nothing reaches the component until the host steps a frame.
        Assert.Empty(receiver.Calls);
        host.Step();

        Assert.Equal(["SetPid:60006", "OnReward"], receiver.Calls);
        Assert.Contains(log.Messages, m => m.Contains("no scene object 'Nobody'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Its methods are looked up by the names given to SendMessage, one taking the text and one
    /// without a parameter, so renaming them breaks the test.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = [];

        public void SetPid(string pid) => Calls.Add("SetPid:" + pid);

        public void OnReward() => Calls.Add("OnReward");
    }
}
