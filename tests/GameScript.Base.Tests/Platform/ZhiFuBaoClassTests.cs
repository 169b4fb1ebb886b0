/*
 * Reads JSON replies into the record types of ZhiFuBaoClass through its own JsonOptions and checks
 * which values land in the fields. The cases go from well-formed replies, through numbers sent as
 * fractions or text, to fields and roots of the wrong shape. A bad field costs only itself: it
 * keeps its empty value and a warning names it, whereas a bad root throws. Tests that judge
 * warnings open a LogCapture before reading, since the lines are written during the read.
 */
using System.Text.Json;
using Engine.Core.Diagnostics;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Platform;

public sealed class ZhiFuBaoClassTests
{
    /// <summary>
    /// The options carry the name matching and lenient conversion under test, so a read without
    /// them would check something else.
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
        var window = Read<ZhiFuBaoClass.WindowInfo>("""
            {"pixelRatio":2.75,"screenWidth":393,"screenHeight":873,"windowWidth":393,"windowHeight":791,"statusBarHeight":37.5,
             "screenTop":0,"safeArea":{"left":0,"right":393,"top":37.5,"bottom":873,"width":393,"height":835.5}}
            """);
        var menu = Read<ZhiFuBaoClass.ZhiFuBaoMenuButtonBoundingClientRect>("""
            {"height":32,"bottom":80,"width":87,"left":296,"right":383,"top":48,"optionMenuStatus":"show","success":true}
            """);
        // The reply holds both "scene" and "Scene". Only the exact key may count, so 1011 has to
        // survive the later 5.
        var launch = Read<ZhiFuBaoClass.LaunchOptions>("""
            {"query":[{"key1":"invite","key2":"8848"}],"referrerInfo":{"appId":"2021000000000000"},"scene":1011,"path":"pages/index/index","Scene":5}
            """);
        // The lower-case "user_data_path" comes after the real key and must not replace its value.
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
        Assert.Equal((1011, "pages/index/index", "invite", "8848"), (launch.scene, launch.path, launch.query[0].key1, launch.query[0].key2));
        Assert.Equal(("https://usr/", "webgl", 3f, 852f), (env.USER_DATA_PATH, env.renderType, env.pixelRatio, env.screenHeight));
    }

    [Fact]
    public void New_records_are_empty_and_keys_in_another_case_fill_nothing()
    {
        // Nested records exist from the start: safeArea can be read on a new WindowInfo without a
        // null check.
        var fresh = new ZhiFuBaoClass.WindowInfo();
        // Both keys differ from the field names only in their first letter, which is enough to
        // leave success false and eventChannelId empty.
        var other = Read<ZhiFuBaoClass.NavigateToMiniProgram>("""{"Success":true,"EventChannelId":"c1"}""");

        Assert.Equal((0.0, 0, 0f, 0f), (fresh.pixelRatio, fresh.windowWidth, fresh.safeArea.width, fresh.statusBarHeight));
        Assert.Equal((false, ""), (other.success, other.eventChannelId));
        // The list is empty and not null, so callers can loop over it when a reply has no query.
        Assert.Empty(new ZhiFuBaoClass.LaunchOptions().query);
        Assert.Equal("", new ZhiFuBaoClass.Env().USER_DATA_PATH);
        Assert.False(new ZhiFuBaoClass.OpenUrl().success);
    }

    [Fact]
    public void Numbers_are_read_from_fractions_and_numeric_strings()
    {
        using var log = new LogCapture();

        // As some Android hosts answer: sizes in fractional points, some numbers as text.
        var system = Read<ZhiFuBaoClass.ZhiFuBaoSystemInfo>("""
            {"windowWidth":392.727,"windowHeight":"759.5","screenWidth":"393","screenHeight":851.6,"pixelRatio":"2.75","model":"MI 9"}
            """);
        var window = Read<ZhiFuBaoClass.WindowInfo>("""{"statusBarHeight":"24.5","safeArea":{"top":"24.5","width":392.7}}""");

        // Whole-number fields round to the nearest value, whether sent as a number or as text:
        // 392.727 gives 393, "759.5" gives 760 and 851.6 gives 852. Truncation would give 392, 759
        // and 851. The half case does not settle the tie rule, because rounding up and rounding to
        // even both give 760.
        Assert.Equal((393, 760, 393, 852, 2.75, "MI 9"),
            (system.windowWidth, system.windowHeight, system.screenWidth, system.screenHeight, system.pixelRatio, system.model));
        Assert.Equal((24.5f, 24.5f, 392.7f), (window.statusBarHeight, window.safeArea.top, window.safeArea.width));
        // Conversion from text or a fraction is silent; a warning is kept for a field that is
        // skipped.
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_field_of_the_wrong_shape_is_skipped_with_a_warning_and_the_rest_is_kept()
    {
        using var log = new LogCapture();

        // The value 1e12 is a valid number but lies beyond the int limit of 2,147,483,647, so it
        // gets its own wording below. The null platform becomes an empty string and has no line in
        // the expected log.
        var system = Read<ZhiFuBaoClass.ZhiFuBaoSystemInfo>("""
            {"model":{"name":"iPhone"},"system":"17.2","windowWidth":"wide","windowHeight":1e12,"isIphoneXSeries":"yes",
             "pixelRatio":[3],"platform":null,"screenWidth":393}
            """);
        // Leniency goes one way: scene accepts "1011" as a number, but key2 does not accept 8848
        // as text. The element "x" is left out of the list, so the third element ends up at index
        // 1 and the count is 2.
        var launch = Read<ZhiFuBaoClass.LaunchOptions>("""
            {"query":[{"key1":"a","key2":8848},"x",{"key1":"b"}],"referrerInfo":"none","scene":"1011","path":"pages/index"}
            """);

        Assert.Equal(("", "17.2", 0, 0, false, 0.0, "", 393),
            (system.model, system.system, system.windowWidth, system.windowHeight, system.isIphoneXSeries, system.pixelRatio, system.platform,
             system.screenWidth));
        Assert.Equal((1011, "pages/index", 2), (launch.scene, launch.path, launch.query.Count));
        Assert.Equal(("a", "", "b"), (launch.query[0].key1, launch.query[0].key2, launch.query[1].key1));
        // A skipped record field keeps the instance it was created with, so reading through it
        // stays possible.
        Assert.NotNull(launch.referrerInfo);
        // The lines follow the order of the keys in the JSON, so moving a key above means moving
        // its line here. A nested field is named by its own record, as in Query.key2, while a bad
        // list element is named by its index in the reply, here 1, and not by its place in the
        // result.
        Assert.Equal(
            [
                "[ZhiFuBaoClass] ZhiFuBaoSystemInfo.model: expected a string, got an object; field skipped",
                "[ZhiFuBaoClass] ZhiFuBaoSystemInfo.windowWidth: expected a number, got a string that is not a number; field skipped",
                "[ZhiFuBaoClass] ZhiFuBaoSystemInfo.windowHeight: expected a number, got a number out of range; field skipped",
                "[ZhiFuBaoClass] ZhiFuBaoSystemInfo.isIphoneXSeries: expected true or false, got a string; field skipped",
                "[ZhiFuBaoClass] ZhiFuBaoSystemInfo.pixelRatio: expected a number, got a list; field skipped",
                "[ZhiFuBaoClass] Query.key2: expected a string, got a number; field skipped",
                "[ZhiFuBaoClass] LaunchOptions.query[1]: expected an object, got a string; field skipped",
                "[ZhiFuBaoClass] LaunchOptions.referrerInfo: expected an object, got a string; field skipped",
            ],
            log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void A_reply_that_is_not_an_object_fails_with_the_record_named_and_records_write_back_as_they_read()
    {
        // At the root there is no field to skip and no remainder to keep, so the read throws and
        // the message names the record.
        var e = Assert.Throws<JsonException>(() => Read<ZhiFuBaoClass.OpenUrl>("[true]"));
        Assert.Equal("[ZhiFuBaoClass] OpenUrl: expected an object, got a list", e.Message);

        var window = Read<ZhiFuBaoClass.WindowInfo>("""{"pixelRatio":2.75,"windowWidth":393,"safeArea":{"top":24.5}}""");
        // The written text is read again with the same options and the values are compared, so the
        // exact JSON layout is left open.
        var again = Read<ZhiFuBaoClass.WindowInfo>(JsonSerializer.Serialize(window, ZhiFuBaoClass.JsonOptions));
        Assert.Equal((2.75, 393, 24.5f), (again.pixelRatio, again.windowWidth, again.safeArea.top));
    }
}
