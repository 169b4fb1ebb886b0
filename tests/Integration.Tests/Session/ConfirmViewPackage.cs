using GameScript.Testing;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>The test kit's host over a temp folder holding the sample's real "UIConfirm" view, with the game's UI desktop.</summary>
public static class ConfirmViewPackage
{
    public static GameTestHost Start(TempDir dir)
    {
        Directory.CreateDirectory(dir.Combine("content"));
        File.WriteAllText(dir.Combine("content", "pack.json"), $$"""{ "Package": "DefaultPackage", "Groups": [ {{SampleViews.PACK_GROUPS}} ] }""");
        SampleViews.CopyTo(dir.Combine("content"), "UIConfirm");
        return new GameTestHost(new GameTestOptions { ContentRoot = dir.Combine("content") });
    }
}
