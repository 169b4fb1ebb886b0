namespace Engine.UI.Tests;

internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "GameClient.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("Repository root (GameClient.slnx) not found above the test folder.");
        }
    }

    public static string Views => Path.Combine(Root, "samples", "Content", "Views");

    public static string Images => Path.Combine(Root, "samples", "Content", "Images");
}
