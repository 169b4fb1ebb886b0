/*
 * Checks that JSON replies from the host fill the ZhiFuBaoClass records by exact, case-sensitive
 * key name, and that new records start with empty values instead of nulls. Each sample goes
 * through Read, so the records and the shared JsonOptions are tested together. Some samples add
 * keys in another case, which must be ignored.
 */
using System.Text.Json;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Platform;

public sealed class ZhiFuBaoClassTests
{
    /// <summary>
    /// Uses the class's own options, since they decide how keys are matched. The JSON text "null"
    /// would return null despite the non-null return type.
    /// </summary>
    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, ZhiFuBaoClass.JsonOptions)!;

    [Fact]
    public void Host_replies_fill_the_records_by_exact_key_name()
    {
        // As the host answers its system-information call, with keys the record does not have and one in another case.
        var system = Read<ZhiFuBaoClass.ZhiFuBaoSystemInfo>("""
            {"model":"iPhone15,2","pixelRatio":3,"windowWidth":393,"windowHeight":852,"language":"zh-Hans","version":"10.5.36",
             "system":"17.2.1","platform":"iOS","screenWidth":393,"screenHeight":852,"brand":"iPhone","fontSizeSetting":16,
             "isIphoneXSeries":true,"app":"alipay","StatusBarHeight":54}
            """);
        // Covers fractions and a nested object. 37.5 and 835.5 are exact in binary floating point,
        // so the checks below can compare without a tolerance.
        var window = Read<ZhiFuBaoClass.WindowInfo>("""
            {"pixelRatio":2.75,"screenWidth":393,"screenHeight":873,"windowWidth":393,"windowHeight":791,"statusBarHeight":37.5,
             "screenTop":0,"safeArea":{"left":0,"right":393,"top":37.5,"bottom":873,"width":393,"height":835.5}}
            """);
        var menu = Read<ZhiFuBaoClass.ZhiFuBaoMenuButtonBoundingClientRect>("""
            {"height":32,"bottom":80,"width":87,"left":296,"right":383,"top":48,"optionMenuStatus":"show","success":true}
            """);
        // The second key "Scene" comes last on purpose: with case ignored, its 5 would overwrite
        // the 1011 expected below.
        var launch = Read<ZhiFuBaoClass.LaunchOptions>("""
            {"query":[{"key1":"invite","key2":"8848"}],"referrerInfo":{"appId":"2021000000000000"},"scene":1011,"path":"pages/index/index","Scene":5}
            """);
        // Works the same way: "user_data_path" follows the real key, so a match that ignored case
        // would leave "ignored" in USER_DATA_PATH.
        var env = Read<ZhiFuBaoClass.Env>("""
            {"USER_DATA_PATH":"https://usr/","renderType":"webgl","clientName":"alipay","clientVersion":"10.5.36","language":"zh-Hans",
             "platform":"iOS","pixelRatio":3,"screenHeight":852,"screenWidth":393,"version":"1.0.0","user_data_path":"ignored"}
            """);

        Assert.Equal((393, 852, 393, 852, 3.0, "iPhone15,2", "17.2.1", "iOS", "10.5.36", "zh-Hans", true),
            (system.screenWidth, system.screenHeight, system.windowWidth, system.windowHeight, system.pixelRatio, system.model, system.system,
             system.platform, system.version, system.language, system.isIphoneXSeries));
        Assert.Equal((2.75, 791, 37.5f, 0f), (window.pixelRatio, window.windowHeight, window.statusBarHeight, window.screenTop));
        Assert.Equal((0f, 393f, 37.5f, 873f, 393f, 835.5f),
            (window.safeArea.left, window.safeArea.right, window.safeArea.top, window.safeArea.bottom, window.safeArea.width, window.safeArea.height));
        Assert.Equal((32.0, 80.0, 87.0, 296.0, 383.0, 48.0, "show", true),
            (menu.height, menu.bottom, menu.width, menu.left, menu.right, menu.top, menu.optionMenuStatus, menu.success));
        // The query is an array of key1/key2 pairs, so the values are read from its first element.
        Assert.Equal((1011, "pages/index/index", "invite", "8848"), (launch.scene, launch.path, launch.query[0].key1, launch.query[0].key2));
        Assert.Equal(("https://usr/", "webgl", 3f, 852f), (env.USER_DATA_PATH, env.renderType, env.pixelRatio, env.screenHeight));
    }

    [Fact]
    public void New_records_are_empty_and_keys_in_another_case_fill_nothing()
    {
        var fresh = new ZhiFuBaoClass.WindowInfo();
        // Both keys differ from the members in their first letter alone, so success stays false
        // and eventChannelId stays empty.
        var other = Read<ZhiFuBaoClass.NavigateToMiniProgram>("""{"Success":true,"EventChannelId":"c1"}""");

        // Reading safeArea.width on a new record requires the nested object to exist already; a
        // null there would throw.
        Assert.Equal((0.0, 0, 0f, 0f), (fresh.pixelRatio, fresh.windowWidth, fresh.safeArea.width, fresh.statusBarHeight));
        Assert.Equal((false, ""), (other.success, other.eventChannelId));
        // Assert.Empty fails on null, so the list has to be created with the record and callers
        // can loop over it directly.
        Assert.Empty(new ZhiFuBaoClass.LaunchOptions().query);
        Assert.Equal("", new ZhiFuBaoClass.Env().USER_DATA_PATH);
        Assert.False(new ZhiFuBaoClass.OpenUrl().success);
    }
}
