/*
 * Supplies the settings' captions and choice names as English and 中文 pairs, read through
 * UiText.In. Two arrays hold the names of stepped choices from lowest to highest, and one method
 * builds the frame-rate value, because its number is known only at the call.
 */
namespace Hedgerow.Game.Frontend.Texts;

/// <summary>The settings screen's words.</summary>
public static class SettingsTexts
{
    public static readonly UiText GameVolume = new("Game volume", "游戏音量"), MusicVolume = new("Music volume", "音乐音量");
    public static readonly UiText LookSpeed = new("Look speed", "视角速度"), AimSpeed = new("Aim speed", "瞄准速度");
    public static readonly UiText FieldOfView = new("Field of view", "视野"), HudOpacity = new("HUD opacity", "界面透明度");
    public static readonly UiText Brightness = new("Brightness", "亮度"), Contrast = new("Contrast", "对比度");
    public static readonly UiText Resolution = new("Resolution", "分辨率"), Graphics = new("Graphics", "画质"), FrameRate = new("Frame rate", "帧率");
    public static readonly UiText AutoSprint = new("Sprint automatically", "自动冲刺"), HeadBob = new("Head bobbing", "镜头晃动");
    public static readonly UiText JoystickLean = new("Lean with the joystick", "用摇杆侧身"), ManualBolt = new("Work the bolt by hand", "手动拉栓");
    public static readonly UiText Crosshair = new("Show the crosshair", "显示准星");
    public static readonly UiText ForgetWeapons = new("Press X in the menu to forget loadouts and weapon choices.", "在菜单中按 X 可清除装备和武器选择。");
    public static readonly UiText DeleteAllData = new("Delete all data…", "删除所有数据…");

    /// <summary>
    /// In an expression inside this class, the plain name Language means this caption, so
    /// FramesPerSecond reaches the enum as Texts.Language.
    /// </summary>
    public static readonly UiText Language = new("Language", "语言");

    /// <summary>Each language goes by its own name, and only the one in use is shown, so a screen never mixes the two.</summary>
    public static readonly UiText LanguageName = new("English", "中文");

    /// <summary>
    /// The position is the step: index 0 is 50 %, each next one adds 10, and index 5 is Native.
    /// Inserting an entry shifts those after it.
    /// </summary>
    public static readonly UiText[] ResolutionSteps = [UiText.Same("50 %"), UiText.Same("60 %"), UiText.Same("70 %"), UiText.Same("80 %"),
        UiText.Same("90 %"), new("Native", "原生")];
    public static readonly UiText[] GraphicsSteps = [new("Lowest", "最低"), new("Low", "低"), new("Medium", "中"), new("High", "高")];

    /// <summary>
    /// A rate of 60 gives "60 fps" or "60 帧/秒"; 0 has no wording of its own and gives "0 fps".
    /// </summary>
    public static string FramesPerSecond(int rate, Texts.Language language) =>
        rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + (language == Texts.Language.Chinese ? " 帧/秒" : " fps");
}
