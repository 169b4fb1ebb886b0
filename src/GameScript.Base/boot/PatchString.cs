namespace Game.BaseSystem;

/// <summary>Texts of the patch flow: the state tips and the message-box texts.</summary>
public static class PatchString
{
    public const string INIT_RES_PACKS = "初始化资源包";
    public const string FETCH_RES_VERSION = "获取资源版本号";
    public const string UPDATE_MANIFEST = "更新资源清单";
    public const string CREATE_PATCH_DOWNLOADERS = "创建下载器";
    public const string DOWNLOAD_PATCH_FILES = "开始下载更新文件";
    public const string CLEAR_UNUSED_CACHE_FILES = "正在清理缓存";
    public const string START_GAME = "开始游戏";
    public const string INIT_FAILED = "初始化更新失败!";
    public const string FOUND_UPDATE_FILES = "检测到更新（文件数 {0}） 总大小 {1}MB";
    public const string VERSION_UPDATE_FAILED = "更新版本号失败，请检查网络状态";
    public const string MANIFEST_UPDATE_FAILED = "更新清单失败，请检查网络状态";
    public const string FAILED_TO_DOWNLOAD_FILE = "下载文件失败：{0}";
    public const string FAILED_TO_DOWNLOAD_FILES = "{0}个文件下载失败，请检查网络状态";
    public const string FILES_FAILED_CHECK = "{0}个资源文件校验失败，请稍后重试";
    public const string MANIFEST_INVALID = "资源清单校验失败，请稍后重试";
    public const string CACHE_WRITE_FAILED = "无法写入资源缓存，请检查存储空间";
    public const string FETCH_RES_VERSION_RETRY = "获取资源版本号失败，{0}秒后重试（第{1}次）";
}
