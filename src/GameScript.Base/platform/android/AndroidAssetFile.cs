namespace Game.BaseSystem.Android;

/// <summary>Reads text files packaged in the application package's asset folder through the Java helper.</summary>
public static class AndroidAssetFile
{
    public const string HELPER_CLASS = "com.utils.AssetFileHelper";
    public const string READ_METHOD = "readFileFromAssets";

    /// <summary>The file's text, or "" when it is missing or the Java side fails.</summary>
    public static string LoadRawText(string fileName)
    {
        try
        {
            var text = JavaBridge.Side.CallStatic(HELPER_CLASS, READ_METHOD, fileName) ?? "";
            GameLogger.Info("[AndroidAssetFile] (" + fileName + ") Content: " + text + " --END--");
            return text;
        }
        catch (Exception e)
        {
            GameLogger.Warning("[AndroidAssetFile] Error reading file(" + fileName + ") from assets: " + e.Message);
            return "";
        }
    }
}
