namespace Hedgerow.Game.Recording;

/// <summary>
/// Every word the replay and the recordings panel show, in English and in Chinese, side by side until the
/// language setting takes them into its table.
/// </summary>
public static class RecordingTexts
{
    public const string Recordings = "Recordings";
    public const string RecordingsZh = "录像";

    public const string Play = "Play";
    public const string PlayZh = "播放";

    public const string Delete = "Delete";
    public const string DeleteZh = "删除";

    public const string NoRecordings = "No recordings yet: a server records every match, a host when its setting is on.";
    public const string NoRecordingsZh = "还没有录像：服务器会录下每一场比赛，主机需在设置中开启。";

    public const string CutShort = "cut short";
    public const string CutShortZh = "未录完";

    public const string FreeCamera = "Free camera";
    public const string FreeCameraZh = "自由视角";

    public const string Paused = "Paused";
    public const string PausedZh = "已暂停";

    public const string Health = "Health";
    public const string HealthZh = "生命";

    public const string Kills = "Kills";
    public const string KillsZh = "击杀";

    /// <summary>The key hints along the bottom of the replay.</summary>
    public const string KeyHints =
        "Space pause   - / + speed   Left / Right 10 s   B / N previous / next kill   Q / E seat   F free camera   WASD + right mouse: fly   Tab scores   Esc quit";
    public const string KeyHintsZh =
        "空格 暂停   - / + 速度   左 / 右 10 秒   B / N 上一个 / 下一个击杀   Q / E 切换视角   F 自由视角   WASD + 右键：飞行   Tab 比分   Esc 退出";

    public const string RecordHostedMatches = "Record the matches I host";
    public const string RecordHostedMatchesZh = "录制我主持的比赛";

    public const string ReplayTitle = "Replay";
    public const string ReplayTitleZh = "回放";
}
