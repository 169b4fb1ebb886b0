/*
 * Checks the two directions of the Java bridge: reading text assets through the Java helper and
 * delivering messages from Java to scene objects. The asset tests point
 * Application.StreamingAssetsPath at a temporary folder, choose whether a simulated Java side is
 * installed, and compare the returned text and the log. The message test sends by object and
 * method name and steps one frame before looking at what the receiver recorded.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Game.BaseSystem.Android;
using GameScript.Simulation.Android;
using TestSupport;

namespace GameScript.Base.Tests.Platform;

public sealed class AndroidAssetFileTests : IDisposable
{
    /// <summary>
    /// The path is static and outlives a test, so it is saved before the test body runs and put
    /// back in Dispose.
    /// </summary>
    private readonly string _previousAssets = Application.StreamingAssetsPath;

    public void Dispose() => Application.StreamingAssetsPath = _previousAssets;

    [Fact]
    public void Reads_the_asset_folder_through_the_java_helper_and_logs_the_content()
    {
        using var host = new GameHost();
        SimulatedJavaSide.Install();
        using var assets = new TempDir();
        File.WriteAllText(assets.Combine("notes.txt"), "第一行\nline 2");
        Application.StreamingAssetsPath = assets.Path;
        // Capturing starts after the setup, so the exact comparison below covers only what the
        // read itself logs.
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
        using var host = new GameHost();
        SimulatedJavaSide.Install();
        using var root = new TempDir();
        // The asset folder is a subfolder, so that ../outside.json names a file that really
        // exists. Empty text then shows that the name was refused and not merely that nothing was
        // found.
        Directory.CreateDirectory(root.Combine("assets"));
        File.WriteAllText(root.Combine("outside.json"), "secret");
        Application.StreamingAssetsPath = root.Combine("assets");
        using var log = new LogCapture();

        Assert.Equal("", AndroidAssetFile.LoadRawText(name));
        // Assert.Single also checks that the failure writes exactly one line.
        Assert.StartsWith("[AndroidAssetFile] Error reading file(" + name + ") from assets: java.io.FileNotFoundException", Assert.Single(log.Messages));
    }

    [Fact]
    public void A_host_that_sets_no_java_side_gets_a_clear_error_at_the_first_call_and_no_simulated_answer()
    {
        // The file exists in the asset folder, so the empty result can come only from the missing
        // Java side.
        using var assets = new TempDir();
        File.WriteAllText(assets.Combine("notes.txt"), "from the simulated side");
        Application.StreamingAssetsPath = assets.Path;
        using var host = new GameHost();
        using var log = new LogCapture();

        // LoadRawText turns the bridge's exception into empty text and a log line, while reading
        // JavaBridge.Side directly, as below, throws it.
        Assert.Equal("", AndroidAssetFile.LoadRawText("notes.txt"));
        Assert.Equal(["[AndroidAssetFile] Error reading file(notes.txt) from assets: " + JavaBridge.NO_SIDE_MESSAGE], log.Messages);
        Assert.Equal(JavaBridge.NO_SIDE_MESSAGE, Assert.Throws<JavaException>(() => JavaBridge.Side).Message);
    }

    [Fact]
    public void Messages_from_java_reach_only_the_declared_message_methods_of_the_named_object_in_the_next_frame()
    {
        using var host = new GameHost();
        // The scene object's name is the address that SendMessage looks up.
        var receiver = new SceneObject("NorvelApp").AddComponent<Receiver>();
        using var log = new LogCapture();

        JavaBridge.SendMessage("NorvelApp", "SetPid", "60006");
        // OnReward takes no parameter, so the text sent with it is not passed on.
        JavaBridge.SendMessage("NorvelApp", "OnReward", "");
        JavaBridge.SendMessage("Nobody", "SetPid", "1");
        // Names that must not be callable: a public method without the attribute, a private one, a
        // lifecycle override, one that Receiver does not declare, and one inherited from object.
        foreach (var undeclared in new[] { "Forget", "Hidden", "OnDestroy", "OnUpdate", "ToString" })
        {
            JavaBridge.SendMessage("NorvelApp", undeclared, "x");
        }
        // The line break in the name must come out escaped in the log, so that a message cannot
        // add a line of its own.
        JavaBridge.SendMessage("NorvelApp", "Forged\nline", "");
        // Sending only queues the message; the handlers run in the following step.
        Assert.Empty(receiver.Calls);
        host.Step();

        Assert.Equal(["SetPid:60006", "OnReward"], receiver.Calls);
        // The OnDestroy message must neither destroy the object nor call the override.
        Assert.True(receiver.SceneObject.IsAlive);
        Assert.Contains(log.Messages, m => m.Contains("no scene object 'Nobody'", StringComparison.Ordinal));
        // Cuts the fixed start and end off each warning, leaving the method names. They must
        // appear in the order in which they were sent.
        Assert.Equal(
            ["Forget", "Hidden", "OnDestroy", "OnUpdate", "ToString", "Forged\\nline"],
            log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[JavaBridge] 'NorvelApp' declares no message ", StringComparison.Ordinal))
                .Select(e => e.Message["[JavaBridge] 'NorvelApp' declares no message ".Length..^"; dropped".Length]));
    }

    /// <summary>
    /// Records each call in order, including calls to methods that should stay out of reach, so a
    /// wrong delivery shows up in the comparison.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = [];

        [JavaMessage]
        public void SetPid(string pid) => Calls.Add("SetPid:" + pid);

        [JavaMessage]
        public void OnReward() => Calls.Add("OnReward");

        // Public but not a message: the Java side may not reach it.
        public void Forget(string what) => Calls.Add("Forget:" + what);

        protected override void OnDestroy() => Calls.Add("OnDestroy");

        private void Hidden(string what) => Calls.Add("Hidden:" + what);
    }
}
