using System.Text.Json;

namespace Game.BaseSystem;

/// <summary>
/// Records of what an Alipay mini-game host reports: launch options, system and window information, the menu
/// button's rectangle, navigation outcomes. Field names are the host's key names (letter case matters), so
/// <see cref="JsonOptions"/> fills a record from a host reply by name.
/// </summary>
public static class ZhiFuBaoClass
{
    /// <summary>
    /// Reads a host reply into a record: public fields by their exact names; unknown keys are ignored, numbers may come as
    /// numeric strings, and a field of another shape is skipped with a warning.
    /// </summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new ZhiFuBaoRecordConverter() },
    };

    public sealed class Env
    {
        public string USER_DATA_PATH = "";
        public string renderType = "";
        public string clientName = "";
        public string clientVersion = "";
        public string language = "";
        public string platform = "";
        public float pixelRatio;
        public float screenHeight;
        public float screenWidth;
        public string version = "";
    }

    public sealed class Query
    {
        public string key1 = "";
        public string key2 = "";
    }

    public sealed class ReferrerInfo
    {
    }

    public sealed class LaunchOptions
    {
        public List<Query> query = [];
        public ReferrerInfo referrerInfo = new();
        public int scene;
        public string path = "";
    }

    public sealed class OpenUrl
    {
        public bool success;
    }

    public sealed class NavigateToMiniProgram
    {
        public bool success;
        public string eventChannelId = "";
    }

    public sealed class ZhiFuBaoSystemInfo
    {
        public int screenWidth;
        public int screenHeight;
        public int windowWidth;
        public int windowHeight;
        public double pixelRatio;
        public string model = "";
        public string system = "";
        public string platform = "";
        public string version = "";
        public string language = "";
        public bool isIphoneXSeries;
    }

    public sealed class ZhiFuBaoMenuButtonBoundingClientRect
    {
        public double height;
        public double bottom;
        public double width;
        public double left;
        public double right;
        public double top;
        public string optionMenuStatus = "";
        public bool success;
    }

    /// <summary>The host's window information (not the window manager's record).</summary>
    public sealed class WindowInfo
    {
        public double pixelRatio;
        public int screenWidth;
        public int screenHeight;
        public int windowWidth;
        public int windowHeight;
        public float statusBarHeight;
        public float screenTop;
        public safeArea safeArea = new();
    }

#pragma warning disable IDE1006 // The host's key name, kept as the record's name.
    public sealed class safeArea
#pragma warning restore IDE1006
    {
        public float left;
        public float right;
        public float top;
        public float bottom;
        public float height;
        public float width;
    }
}
