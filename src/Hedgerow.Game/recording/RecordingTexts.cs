using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Recording;

/// <summary>Every word the replay and the recordings panel show, in English and in Chinese.</summary>
public static class RecordingTexts
{
    public static readonly UiText Recordings = new("Recordings", "录像");
    public static readonly UiText Play = new("Play", "播放");
    public static readonly UiText Delete = new("Delete", "删除");
    public static readonly UiText NoRecordings = new("No recordings yet: a server records every match, a host when its setting is on.",
        "还没有录像：服务器会录下每一场比赛，主机需在设置中开启。");

    public static readonly UiText CutShort = new("cut short", "未录完");
    public static readonly UiText FreeCamera = new("Free camera", "自由视角");
    public static readonly UiText Paused = new("Paused", "已暂停");
    public static readonly UiText Health = new("Health", "生命");
    public static readonly UiText Kills = new("Kills", "击杀");
    /// <summary>The key hints along the bottom of the replay.</summary>
    public static readonly UiText KeyHints = new("Space pause   - / + speed   Left / Right 10 s   B / N previous / next kill   Q / E seat   F free camera   WASD + right mouse: fly   Tab scores   Esc quit",
        "空格 暂停   - / + 速度   左 / 右 10 秒   B / N 上一个 / 下一个击杀   Q / E 切换视角   F 自由视角   WASD + 右键：飞行   Tab 比分   Esc 退出");

    public static readonly UiText RecordHostedMatches = new("Record the matches I host", "录制我主持的比赛");
    public static readonly UiText ReplayTitle = new("Replay", "回放");

    /// <summary>The panel's status: how many files, where; then how many are shown and how many do not read.</summary>
    public static readonly UiText FoundIn = new("{0} in {1}", "{1} 中有 {0} 个录像");
    public static readonly UiText NewestShown = new(", the newest {0} shown", "，显示最新的 {0} 个");
    public static readonly UiText Unreadable = new(", {0} unreadable", "，{0} 个无法读取");
}
