/*
 * Holds the menu's wording as fixed pairs of English and 中文 in immutable UiText records, built
 * once when the class is first used. A screen picks a form with UiText.In, or hands the pair to
 * LocalizedText.Bind, which rewrites the label when the language changes. The constructor takes
 * English first and 中文 second; both are plain strings, so swapping them still compiles and shows
 * the wrong language.
 */
namespace Hedgerow.Game.Frontend.Texts;

/// <summary>The main menu's words: its pages, the join and host pages, the confirmations, the loading and error panels.</summary>
public static class MenuTexts
{
    public static readonly UiText MainMenu = new("Main menu", "主菜单");
    public static readonly UiText SoldierName = new("Soldier name", "士兵名称");
    public static readonly UiText EnterName = new("Enter a name", "输入名称");
    public static readonly UiText ServerList = new("Server list", "服务器列表");
    public static readonly UiText JoinByAddress = new("Join by address", "按地址加入");
    public static readonly UiText HostMatch = new("Host a match", "主持比赛");
    public static readonly UiText Loadout = new("Loadout", "装备");
    public static readonly UiText Settings = new("Settings", "设置");
    public static readonly UiText HudLayout = new("HUD layout", "界面布局");
    public static readonly UiText Quit = new("Quit", "退出");
    /// <summary>
    /// The ‹ belongs to the text in both languages, as the ▾ of ModifyRifle does, so a new wording
    /// has to carry it too.
    /// </summary>
    public static readonly UiText Back = new("‹ Back", "‹ 返回");

    /// <summary>
    /// Here address:port describes the form to type; the text holds no numbered placeholder for
    /// UiText.Format to fill.
    /// </summary>
    public static readonly UiText AddressHint = new("Address and port of the host, as address:port.", "主机的地址和端口，格式为 地址:端口。");
    /// <summary>
    /// ServerListTexts.Join is this same object, so a new wording here also changes the server
    /// list's word.
    /// </summary>
    public static readonly UiText Join = new("Join", "加入");

    public static readonly UiText MatchType = new("Match type", "比赛类型");
    public static readonly UiText TimeLimit = new("Time limit", "时间限制");
    public static readonly UiText ScoreLimit = new("Score limit", "分数上限");
    public static readonly UiText FriendlyFire = new("Friendly fire", "友军伤害");
    public static readonly UiText Bots = new("Bots", "机器人");
    // The host page's values, blanks included as the page has always laid them out.
    public static readonly UiText TeamMatch = new("Team match ", "团队赛 "), Conquest = new(" Conquest ", " 占领 ");
    /// <summary>
    /// The leading blank parts the unit from a figure put in front of it: 10 gives "10 min " or "10
    /// 分钟 ".
    /// </summary>
    public static readonly UiText MinutesSuffix = new(" min ", " 分钟 ");
    /// <summary>
    /// The blanks differ between the two: On has one only after it, Off has one on each side, and
    /// both languages follow that. Trimming either changes the room the text takes.
    /// </summary>
    public static readonly UiText FriendlyFireOn = new("On ", "启用 "), FriendlyFireOff = new(" Off ", " 禁止 ");
    public static readonly UiText StartHosting = new("Start hosting", "开始主持");

    public static readonly UiText DeleteQuestion = new("Delete all saved data?", "删除所有保存的数据？");
    public static readonly UiText DeleteDetail = new("Settings, loadouts, experience and the HUD layout are erased. The menu starts fresh next time.",
        "设置、装备、经验和界面布局都将被清除。下次打开菜单时一切重新开始。");
    public static readonly UiText DeleteConfirm = new("Delete everything", "全部删除");
    public static readonly UiText QuitQuestion = new("Leave Hedgerow?", "离开 Hedgerow？");
    public static readonly UiText QuitDetail = new("Your settings are saved.", "你的设置已保存。");

    public static readonly UiText Cancel = new("Cancel", "取消");
    public static readonly UiText Ok = new("OK", "确定");

    public static readonly UiText HudEditorHint = new("Drag the controls. They stay on screen.", "拖动控件，它们会留在屏幕内。");
    public static readonly UiText Save = new("Save", "保存");
    public static readonly UiText Load = new("Load", "载入");
    public static readonly UiText Reset = new("Reset", "重置");

    // The HUD editor's stand-ins for the match's touch controls.
    public static readonly UiText MoveControl = new("Move", "移动"), FireControl = new("Fire", "开火"), AimControl = new("Aim", "瞄准");
    /// <summary>
    /// Crouch has its own word here, while the match's captions say STANCE (姿态). The two sets are
    /// separate objects, so rewording a control in MatchTexts leaves the editor's word as it was.
    /// </summary>
    public static readonly UiText ReloadControl = new("Reload", "换弹"), JumpControl = new("Jump", "跳跃"), CrouchControl = new("Crouch", "蹲下");
    public static readonly UiText ProneControl = new("Prone", "卧倒"), SprintControl = new("Sprint", "冲刺"), GrenadeControl = new("Grenade", "手榴弹");
    public static readonly UiText SwitchControl = new("Switch", "切换"), ScoresControl = new("Scores", "记分板"), ChatControl = new("Chat", "聊天");
    public static readonly UiText MapControl = new("Map", "地图");

    public static readonly UiText Rifle = new("Rifle", "步枪"), Sidearm = new("Sidearm", "手枪");
    /// <summary>
    /// 中文 has one word for singular and plural, so Rifle and Rifles read alike there, as do Sight
    /// and Sights. Tell them apart by field and not by the shown text.
    /// </summary>
    public static readonly UiText Rifles = new("Rifles", "步枪"), Sidearms = new("Sidearms", "手枪");
    public static readonly UiText ModifyRifle = new("Modify rifle ▾", "改装步枪 ▾");
    public static readonly UiText Sight = new("Sight", "瞄具"), Sights = new("Sights", "瞄具");
    public static readonly UiText Optics = new("Optics", "光学镜"), Magnification = new("Magnification", "倍率");

    /// <summary>After a magnification's figure, blanks included; the 中文 text is the one the loadout has always shown.</summary>
    public static readonly UiText MagnificationSuffix = new("x zoom       ", "x 倍数       ");
}
