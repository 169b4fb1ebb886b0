using System.Globalization;
using Engine.Assets.Download;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Templates;
using goskin;
using static Game.BaseSystem.PatchEventDefine;
using static Game.BaseSystem.UserEventDefine;

namespace Game.BaseSystem;

/// <summary>
/// The start-up screen while the patch machine runs: a progress bar that creeps between real steps,
/// the version text, notices, and one message box at a time whose button answers with a user event.
/// Download failures that arrive while their box is up are counted into it; a box closes by itself once
/// the machine moves on (a step starts, or the download completes).
/// </summary>
[ViewComponent("PatchWindow")]
public sealed partial class PatchWindow : Component
{
    private const float BYTES_PER_MEGABYTE = 1048576f;
    private const float MIN_SHOWN_UPDATE_MEGABYTES = 0.1f;

    // Each button callback is made once and reused for every box that shows it.
    private static readonly Action _tryInitialize = UserTryInitialize.SendEventMessage;
    private static readonly Action _beginDownload = UserBeginDownloadWebFiles.SendEventMessage;
    private static readonly Action _tryUpdateVersion = UserTryUpdatePackageVersion.SendEventMessage;
    private static readonly Action _tryUpdateManifest = UserTryUpdatePatchManifest.SendEventMessage;
    private static readonly Action _tryDownload = UserTryDownloadWebFiles.SendEventMessage;

    private readonly EventGroup _eventGroup = new();
    private readonly List<MessageBox> _msgBoxList = [];
    private PatchWindowSkin _skin = null!;

    /// <summary>Number of progress steps the bar is divided into.</summary>
    public float totalCount = 8;

    /// <summary>Progress steps completed.</summary>
    public float curCount;

    private bool _isHotUpdate;
    private float _fakeProgress;
    private float _curValue;
    private float _fakeValue;
    private float _step = 20;

    // The box now showing download failures, and what it has gathered since it opened.
    private MessageBox? _failureBox;
    private int _failedFiles;
    private string _firstFailedFile = "";
    private FailureKind _failedKind;

    // A status (a retry under way) stays under the bar until the next real step; the creeping moves only the bar.
    private bool _holdTipText;

    /// <summary>The view's nodes.</summary>
    public PatchWindowSkin Skin => _skin;

    /// <summary>The message boxes made so far, in creation order.</summary>
    public IReadOnlyList<MessageBox> MessageBoxes => _msgBoxList;

    /// <summary>Sets the text under the bar.</summary>
    public void UpdateTipText(string msg) => _skin.textTip.Text = msg;

    /// <summary>Shows the packaged version, the resource version and, once known, the remote resource version.</summary>
    public void UpdateVer()
    {
        var info = VersionManager.PackInfo;
        var text = info.BundleVersion + "\n" + info.ResVersion;
        var remote = RemoteConfig.Default.ResVer;
        if (!string.IsNullOrEmpty(remote))
        {
            text += "\n" + remote;
        }
        _skin.textVer.Text = text;

        var channel = VersionManager.ConvertChannel();
        _skin.objBeiAnHao.SetActive(channel is VersionManager.PlatId.PlatId_TAP_APP or VersionManager.PlatId.PlatId_GUANDIANTONG_APP
            or VersionManager.PlatId.PlatId_DOUYIN_APP or VersionManager.PlatId.PlatId_TOUTIAO_APP);
        _skin.objAge.SetActive(true);
    }

    /// <summary>One real step done: the bar jumps to it and the creeping starts again from there.</summary>
    public void UpdateSliderValue()
    {
        curCount += 1;
        _holdTipText = false;
        _curValue = curCount / totalCount;
        SetBar(_curValue);
        _fakeProgress = 0;
    }

    /// <summary>
    /// Shows <paramref name="content"/>: in the box already up, whose message it replaces (one box at a time),
    /// else in a free box (made on first need).
    /// </summary>
    public void ShowMessageBox(string content, Action? ok)
    {
        _failureBox = null;
        ShowBox(content, ok);
    }

    private MessageBox ShowBox(string content, Action? ok)
    {
        var box = ShownBox() ?? FreeBox();
        if (box == null)
        {
            var template = _skin.msgBox;
            var copy = SceneObject.Instantiate(template, template.Transform.Parent);
            box = new MessageBox();
            box.Create(copy);
            _msgBoxList.Add(box);
        }
        box.Show(content, ok);
        return box;
    }

    private MessageBox? ShownBox() => _msgBoxList.Find(b => b.ActiveSelf);

    private MessageBox? FreeBox() => _msgBoxList.Find(b => !b.ActiveSelf);

    private void CloseShownBox()
    {
        ShownBox()?.Hide();
        _failureBox = null;
    }

    /// <summary>A failed file: the first opens the box, later ones while it is up are counted into it.</summary>
    private void OnFileFailed(WebFileDownloadFailed failed)
    {
        if (_failureBox is not { ActiveSelf: true })
        {
            (_failedFiles, _firstFailedFile, _failedKind) = (0, failed.FileName, failed.Kind);
        }
        _failedFiles++;
        // The cause that needs the player's action most is the one named: a full disk over a bad file over the network.
        if (failed.Kind > _failedKind)
        {
            _failedKind = failed.Kind;
        }
        var text = _failedKind switch
        {
            FailureKind.Storage => PatchString.CACHE_WRITE_FAILED,
            FailureKind.Integrity => string.Format(CultureInfo.InvariantCulture, PatchString.FILES_FAILED_CHECK, _failedFiles),
            _ when _failedFiles == 1 => string.Format(PatchString.FAILED_TO_DOWNLOAD_FILE, _firstFailedFile),
            _ => string.Format(CultureInfo.InvariantCulture, PatchString.FAILED_TO_DOWNLOAD_FILES, _failedFiles),
        };
        _failureBox = ShowBox(text, _tryDownload);
    }

    private static string ManifestFailureText(FailureKind kind) => kind switch
    {
        FailureKind.Storage => PatchString.CACHE_WRITE_FAILED,
        FailureKind.Integrity => PatchString.MANIFEST_INVALID,
        _ => PatchString.MANIFEST_UPDATE_FAILED,
    };

    protected override void OnAwake()
    {
        _skin = new PatchWindowSkin(SceneObject);
        _skin.msgBox.SetActive(false);

        _eventGroup.AddListener<InitializeFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchStatesChange>(OnHandleEventMessage);
        _eventGroup.AddListener<FoundUpdateFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<DownloadProgressUpdate>(OnHandleEventMessage);
        _eventGroup.AddListener<PackageVersionUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PackageVersionUpdateSuccess>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchManifestUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<WebFileDownloadFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<ProgressBarEvent>(_ => UpdateSliderValue());
        _eventGroup.AddListener<PromptUserForceUpdate>(OnHandleEventMessage);
        _eventGroup.AddListener<RemoteConfigRetry>(OnHandleEventMessage);
        _eventGroup.AddListener<Event.GlobalAppEventDefine.ScreenAspectRatioChangeEvt>(_ => FitScreen());
    }

    protected override void OnStart()
    {
        FitScreen();
        UpdateVer();
    }

    // At start and again whenever the screen changes size: the window is up for the whole patch, resizes included.
    private void FitScreen()
    {
        WindowManager.ApplyScreenSafeRect(GameScreen.safeArea, _skin.desktop);
        UIHelper.ResetCanvasScaler(_skin.canvasScaler);
    }

    // Creeping: between real steps the bar moves on by itself, at most one step ahead.
    protected override void OnFixedUpdate()
    {
        if (_isHotUpdate || curCount >= totalCount)
        {
            return;
        }
        _fakeProgress = MathF.Min(_fakeProgress + 1f / (totalCount * _step), 1f / totalCount);
        _fakeValue = _curValue + _fakeProgress;
        SetBar(_fakeValue);
    }

    protected override void OnDestroy() => _eventGroup.RemoveAllListener();

    private void OnHandleEventMessage(IEventMessage message)
    {
        switch (message)
        {
            case InitializeFailed:
                ShowMessageBox(PatchString.INIT_FAILED, _tryInitialize);
                break;
            case PatchStatesChange:
                // The machine moved on: whatever a box asked about is being retried or is behind it.
                CloseShownBox();
                break;
            case FoundUpdateFiles found:
                var sizeMB = MathF.Max(found.TotalSizeBytes / BYTES_PER_MEGABYTE, MIN_SHOWN_UPDATE_MEGABYTES);
                ShowMessageBox(string.Format(CultureInfo.InvariantCulture, PatchString.FOUND_UPDATE_FILES, found.TotalCount, sizeMB.ToString("f1", CultureInfo.InvariantCulture)), _beginDownload);
                if (!_isHotUpdate)
                {
                    // Nothing is downloaded yet: an empty bar over the bytes to come, never a full one asking to download.
                    _isHotUpdate = true;
                    ShowDownloaded(0, found.TotalSizeBytes);
                }
                break;
            case DownloadProgressUpdate progress:
                OnDownloadProgress(progress);
                break;
            case PackageVersionUpdateFailed:
                ShowMessageBox(PatchString.VERSION_UPDATE_FAILED, _tryUpdateVersion);
                break;
            case PackageVersionUpdateSuccess:
                UpdateVer();
                break;
            case PatchManifestUpdateFailed manifestFailed:
                ShowMessageBox(ManifestFailureText(manifestFailed.Kind), _tryUpdateManifest);
                break;
            case WebFileDownloadFailed failed:
                OnFileFailed(failed);
                break;
            case PromptUserForceUpdate prompt:
                ShowMessageBox(prompt.contentStr, prompt.action);
                break;
            case RemoteConfigRetry retry:
                UpdateTipText(string.Format(CultureInfo.InvariantCulture, PatchString.FETCH_RES_VERSION_RETRY, retry.WaitSeconds, retry.TryCount));
                _holdTipText = true;
                break;
            default:
                throw new NotImplementedException(message.GetType().Name);
        }
    }

    private void OnDownloadProgress(DownloadProgressUpdate progress)
    {
        ShowDownloaded(progress.CurrentDownloadSizeBytes, progress.TotalDownloadSizeBytes);
        if (progress.CurrentDownloadCount == progress.TotalDownloadCount)
        {
            // Step mode again, over the steps that remain: the bar restarts at 0 %. A failure box left up has no cause now.
            if (_failureBox is { ActiveSelf: true })
            {
                CloseShownBox();
            }
            _isHotUpdate = false;
            totalCount -= curCount;
            curCount = -1;
            UpdateSliderValue();
        }
    }

    /// <summary>The bar and the text both by bytes; an empty download counts as complete rather than dividing by zero.</summary>
    private void ShowDownloaded(long currentBytes, long totalBytes)
    {
        var current = currentBytes / BYTES_PER_MEGABYTE;
        var total = totalBytes / BYTES_PER_MEGABYTE;
        UpdateTipText(current.ToString("f1", CultureInfo.InvariantCulture) + "MB/" + total.ToString("f1", CultureInfo.InvariantCulture) + "MB");
        _skin.slider!.Value = totalBytes > 0 ? Math.Clamp((float)((double)currentBytes / totalBytes), 0, 1) : 1f;
    }

    private void SetBar(float value)
    {
        _skin.slider.Value = value;
        if (_holdTipText)
        {
            return;
        }
        UpdateTipText(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Ceiling(value * 100)));
    }
}
