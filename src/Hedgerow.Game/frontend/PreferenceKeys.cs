/*
 * Gives the frontend one shared spelling for its stored preference names and a lookup from name to
 * value kind. Callers pass a constant to the preference store, as NearbyGames does with
 * SearchLocalNetwork, and compare or convert the value themselves. The private table is filled
 * once when the class is initialised and not changed afterwards; KindOf and FixedKeys both answer
 * from it alone, not from the constants.
 */
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Game.Frontend;

/// <summary>Every preference key with a fixed name, and the kind of value it holds.</summary>
public static class PreferenceKeys
{
    /// <summary>
    /// The string is the name a value is stored under, so changing one of these leaves values saved
    /// under the old name unread.
    /// </summary>
    public const string AcceptTerms = "AcceptTerms";
    public const string ADSSensitivity = "ADSSensitivity";
    public const string AutoSprint = "AutoSprint";
    public const string Brightness = "Brightness";
    public const string Character = "Character";
    public const string Contrast = "Contrast";
    public const string Crosshair = "Crosshair";
    public const string CustomHUDData = "CustomHUDData";
    public const string DeviceResH = "DeviceResH";
    public const string DeviceResW = "DeviceResW";
    public const string ErrorReason = "ErrorReason";
    public const string ErrorTitle = "ErrorTitle";
    /// <summary>
    /// The name does not settle the kind: this slider is a Float in the table, while GraphicsSlider
    /// and ResSlider are Int.
    /// </summary>
    public const string FOVSlider = "FOVSlider";
    /// <summary>"true": frames per second and frame time show in the screen's corner; anything else hides them.</summary>
    public const string FrameCounter = "FrameCounter";
    public const string FrameRate = "FrameRate";
    /// <summary>
    /// Held as an Int. ServerConfigFile.FriendlyFireValue yields 1 only for "enabled" in any case;
    /// "friendly fire= enabled" keeps its leading blank, fails the comparison and yields 0.
    /// </summary>
    public const string FriendlyFire = "FriendlyFire";
    public const string GameVolume = "GameVolume";
    public const string GraphicsSlider = "GraphicsSlider";
    public const string Headbob = "Headbob";
    public const string HUDOpacity = "HUDOpacity";
    public const string IpAddress = "IpAddress";
    public const string JoystickLean = "JoystickLean";
    /// <summary>The player's keys for every action, as <see cref="KeyBindingText"/> writes them; absent means the defaults.</summary>
    public const string KeyBindings = "KeyBindings";
    public const string LogFileSizeKB = "LogFileSizeKB";
    public const string LookSensitivity = "LookSensitivity";
    /// <summary>"true": the server list also asks the whole local network by broadcast; anything else asks this machine only.</summary>
    public const string SearchLocalNetwork = "SearchLocalNetwork";
    public const string ManualBolt = "ManualBolt";
    public const string MapScale = "MapScale";
    /// <summary>
    /// An Int, though the server configuration spells it as a word: MatchTypeValue turns "conquest"
    /// in any case into 1 and other text into 0.
    /// </summary>
    public const string MatchType = "MatchType";
    public const string MaxNpc = "MaxNpc";
    public const string MaxPing = "MaxPing";
    public const string MaxScore = "MaxScore";
    public const string MusicVolume = "MusicVolume";
    public const string MyXP = "MyXP";
    public const string PrimaryWeapon = "PrimaryWeapon";
    public const string Region = "Region";
    public const string ResSlider = "ResSlider";
    public const string SidearmWeapon = "SidearmWeapon";
    public const string TimeLimit = "TimeLimit";
    public const string Username = "Username";
    /// <summary>
    /// An Int, unlike the text switches that hold "true": VotekickValue turns "true" in any case
    /// into 1 and anything else into 0.
    /// </summary>
    public const string Votekick = "Votekick";

    /// <summary>
    /// A constant is known to KindOf and FixedKeys only through an entry here. Matching is ordinal,
    /// so "Brightness" gives Float but "brightness" gives null. The indexer form lets a repeated
    /// key silently replace the earlier kind instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, PreferenceKind> Kinds = new(StringComparer.Ordinal)
    {
        [AcceptTerms] = PreferenceKind.Text,
        [ADSSensitivity] = PreferenceKind.Float,
        [AutoSprint] = PreferenceKind.Text,
        [Brightness] = PreferenceKind.Float,
        [Character] = PreferenceKind.Int,
        [Contrast] = PreferenceKind.Float,
        [Crosshair] = PreferenceKind.Text,
        [CustomHUDData] = PreferenceKind.Text,
        [DeviceResH] = PreferenceKind.Int,
        [DeviceResW] = PreferenceKind.Int,
        [ErrorReason] = PreferenceKind.Text,
        [ErrorTitle] = PreferenceKind.Text,
        [FOVSlider] = PreferenceKind.Float,
        [FrameCounter] = PreferenceKind.Text,
        [FrameRate] = PreferenceKind.Int,
        [FriendlyFire] = PreferenceKind.Int,
        [GameVolume] = PreferenceKind.Float,
        [GraphicsSlider] = PreferenceKind.Int,
        [Headbob] = PreferenceKind.Text,
        [HUDOpacity] = PreferenceKind.Float,
        [IpAddress] = PreferenceKind.Text,
        [JoystickLean] = PreferenceKind.Text,
        [KeyBindings] = PreferenceKind.Text,
        [LogFileSizeKB] = PreferenceKind.Int,
        [LookSensitivity] = PreferenceKind.Float,
        [ManualBolt] = PreferenceKind.Text,
        [MapScale] = PreferenceKind.Float,
        [MatchType] = PreferenceKind.Int,
        [MaxNpc] = PreferenceKind.Int,
        [MaxPing] = PreferenceKind.Int,
        [MaxScore] = PreferenceKind.Int,
        [MusicVolume] = PreferenceKind.Float,
        [MyXP] = PreferenceKind.Int,
        [PrimaryWeapon] = PreferenceKind.Int,
        [Region] = PreferenceKind.Text,
        [ResSlider] = PreferenceKind.Int,
        [SidearmWeapon] = PreferenceKind.Int,
        [TimeLimit] = PreferenceKind.Int,
        [Username] = PreferenceKind.Text,
        [Votekick] = PreferenceKind.Int,
    };

    /// <summary>The kind a fixed key holds, or null for keys outside the table (weapon records and the like).</summary>
    public static PreferenceKind? KindOf(string key) => Kinds.TryGetValue(key, out var k) ? k : null;

    /// <summary>
    /// A view of the table's own keys, not a copy; their order is not guaranteed, so sort them
    /// where order matters.
    /// </summary>
    public static IReadOnlyCollection<string> FixedKeys => Kinds.Keys;
}
