/*
 * Checks which adapter the running platform gets, how the desktop adapter answers, and what an
 * adapter inherits when it overrides nothing. The tests call adapters directly, and only the
 * selection test needs a GameHost, because the chosen adapter is kept per host. Platform, data
 * path and preferences are static, so the class puts them back: the platform in a finally block,
 * the other two in Dispose, which xUnit runs after each test.
 */
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Prefs;
using Game.BaseSystem;
using Game.BaseSystem.Android;
using TestSupport;
using static Game.BaseSystem.PlatformAPI;

namespace GameScript.Base.Tests.Platform;

public sealed class PlatformAdapterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this reads the path before the test body can
    /// change it.
    /// </summary>
    private readonly string _previousData = Application.PersistentDataPath;

    public void Dispose()
    {
        Application.PersistentDataPath = _previousData;
        // Reloaded after the path is back, so values from a test's temporary directory do not stay
        // in memory.
        Preferences.Reload();
    }

    /// <summary>
    /// Overrides nothing, so tests see the base behaviour; Warn only lets them raise the memory
    /// warning.
    /// </summary>
    private sealed class DefaultAdapter : BasePlatformAPI
    {
        public void Warn(int level) => FireMemoryWarningEvent(level);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(AndroidAPIAgent))]
    [InlineData(RuntimePlatform.LinuxPlayer, typeof(WindowsAPIAgent))]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(WindowsAPIAgent))]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(WindowsAPIAgent))]
    public void The_adapter_is_chosen_from_the_running_platform_and_kept_for_the_host(RuntimePlatform platform, Type adapter)
    {
        var previous = Application.Platform;
        try
        {
            Application.Platform = platform;
            using (new GameHost())
            {
                var first = PlatformAPI.Instance;
                Assert.IsType(adapter, first);
                // Changing the platform within one host must not swap the adapter. The next host
                // chooses again, and OSXPlayer gives the desktop one.
                Application.Platform = RuntimePlatform.OSXPlayer;
                Assert.Same(first, PlatformAPI.Instance);
            }
            using (new GameHost())
            {
                Assert.IsType<WindowsAPIAgent>(PlatformAPI.Instance);
            }
        }
        finally
        {
            Application.Platform = previous;
        }
    }

    [Fact]
    public void An_adapter_that_keeps_the_default_init_never_continues_start_up()
    {
        var called = false;
        new DefaultAdapter().Init(() => called = true);
        Assert.False(called);

        // The flag is still false from the check above, so only this Init can set it.
        new WindowsAPIAgent().Init(() => called = true);
        Assert.True(called);
    }

    [Fact]
    public void The_desktop_adapter_logs_in_with_the_device_id_and_grants_ads_at_once()
    {
        using var data = new TempDir();
        Application.PersistentDataPath = data.Path;
        var agent = new WindowsAPIAgent();
        (ELoginResult Result, string Uid)? login = null;
        EAdResult? ad = null;

        agent.Login((result, uid) => login = (result, uid));
        agent.PlayAd(r => ad = r, adUnitId: 3);

        Assert.Equal(ELoginResult.Success, login?.Result);
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, login?.Uid);
        // Needed besides the comparison, which two empty ids would also pass.
        Assert.False(string.IsNullOrEmpty(login?.Uid));
        Assert.Equal(EAdResult.Success, ad);
    }

    [Fact]
    public void Defaults_answer_empty_and_both_adapters_report_the_pc_channel()
    {
        var adapter = new DefaultAdapter();
        Assert.Null(adapter.GetQueryData("k"));
        Assert.Equal((0, false, "", "", "", "", "", ""),
            (adapter.GetPid(), adapter.isWeLogin(), adapter.GetUnionid(), adapter.GetOpenid(), adapter.GetToken(), adapter.GetAccessToken(), adapter.CerateRoleDev(), adapter.CerateRoleDevType()));
        Assert.Equal((int)CidType.PC, adapter.GetCid());
        // The literal fixes the number the desktop adapter reports, while the line above follows
        // the enum member.
        Assert.Equal(7, new WindowsAPIAgent().GetCid());

        PlatformUserInfo? info = null;
        new WindowsAPIAgent().GetUserInfo(i => info = i);
        // If the callback had not run, info would be null and the pair would hold nulls, not empty
        // texts.
        Assert.Equal(("", ""), (info?.Name, info?.AvatarUrl));
    }

    [Fact]
    public void Memory_warnings_reach_subscribers_until_they_unsubscribe()
    {
        var adapter = new DefaultAdapter();
        var levels = new List<int>();
        void OnWarning(int level) => levels.Add(level);
        // Raised with no subscriber, which must neither throw nor be delivered later.
        adapter.Warn(1);
        ((IPlatformAPI)adapter).MemoryWarningEvent += OnWarning;
        adapter.Warn(2);
        ((IPlatformAPI)adapter).MemoryWarningEvent -= OnWarning;
        adapter.Warn(3);

        Assert.Equal([2], levels);
    }

    [Fact]
    public void Copy_to_clipboard_sets_the_text_before_the_callback()
    {
        string? seen = null;
        // The callback reads the clipboard itself, so seen holds the text only if it was set
        // first.
        new WindowsAPIAgent().CopyToClipboard("invite-42", () => seen = Clipboard.Text);
        new WindowsAPIAgent().CopyToClipboard("no callback", null);

        Assert.Equal("invite-42", seen);
        Assert.Equal("no callback", Clipboard.Text);
    }

    [Fact]
    public void Preferences_read_empty_or_the_default_until_set()
    {
        using var data = new TempDir();
        Application.PersistentDataPath = data.Path;
        // Drops values loaded from the earlier path, so the reads below start from an empty
        // directory.
        Preferences.Reload();

        Assert.Equal("", GamePrefs.GetString("never_set"));
        Assert.Equal("fallback", GamePrefs.GetString("never_set", "fallback"));
        GamePrefs.SetString("set", "v");
        Assert.Equal("v", GamePrefs.GetString("set", "fallback"));
    }
}
