using System.Reflection;
using System.Text.RegularExpressions;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Tests.Support;

/// <summary>
/// What a player reads on an application's screens (every text on an active object, markup taken out), and the
/// checks that it is all in one language: no Chinese character under English; under 中文, no English text of the
/// game's table (the few the game keeps in English in both are named, and names and numbers are the test's own).
/// </summary>
public static partial class ShownTexts
{
    /// <summary>Texts every language shows in English: the version lines, the draw line, the vote panel's and the list's own words.</summary>
    public static readonly string[] KeptInEnglish = ["Game Engine: ", "Version: ", "Draw", "Vote by ", "Kick ", "NO SERVER", "BOT"];

    /// <summary>
    /// Words a 中文 screen may hold besides the test's names: the game's and the links' names, the engine's, what is
    /// printed on keys, and units.
    /// </summary>
    public static readonly HashSet<string> KeptWords = new(StringComparer.Ordinal)
    {
        "HEDGEROW", "Hedgerow", "Engine", "Discord", "YouTube", "XP", "ms",
        "Enter", "Space", "Tab", "Backquote", "Shift", "Ctrl", "Alt", "Esc", "Backspace",
    };

    /// <summary>Every text of the table that reads the same in both languages, on purpose.</summary>
    public static readonly HashSet<string> SameInBoth = new(StringComparer.Ordinal)
    {
        "Draw\n\n", "NO SERVER", "XP ", "50 %", "60 %", "70 %", "80 %", "90 %",
    };

    public static List<string> Of(Application app)
    {
        var shown = new List<string>();
        foreach (Text text in app.FindObjectsOfType<Text>())
        {
            if (!text.GameObject.ActiveInHierarchy || !text.Enabled || Faded(text)) continue;
            string plain = Markup().Replace(text.Content, "");
            if (plain.Trim().Length > 0) shown.Add(plain);
        }
        return shown;
    }

    /// <summary>A text under a group faded all the way out is on no screen.</summary>
    private static bool Faded(Text text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) return true;
        return false;
    }

    public static bool HasChinese(string s) => s.Any(c => c is >= '\u4e00' and <= '\u9fff' or >= '\u3000' and <= '\u303f' or >= '\uff00' and <= '\uffef');

    /// <summary>Every text of the table whose two languages differ, found by reflection so a new one is checked too.</summary>
    public static IReadOnlyList<UiText> Table() => AllOfTable().Where(t => t.English != t.Chinese).ToList();

    /// <summary>Every text of the table.</summary>
    public static IReadOnlyList<UiText> AllOfTable()
    {
        var texts = new List<UiText>();
        foreach (var type in new[]
                 {
                     typeof(MenuTexts), typeof(SettingsTexts), typeof(ServerListTexts), typeof(StartupTexts), typeof(MatchTexts),
                     typeof(KeyBindingTexts),
                 })
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.GetValue(null) is UiText one) texts.Add(one);
                else if (field.GetValue(null) is UiText[] many) texts.AddRange(many);
            }
        return texts;
    }

    /// <summary>Fails, naming the text, when something shown is written in the other language.</summary>
    public static void AssertAllIn(Language language, IEnumerable<string> shown, string where, params string[] names)
    {
        foreach (string text in shown)
        {
            if (language == Language.English)
            {
                Assert.False(HasChinese(text), $"{where}: \"{text}\" is shown under English");
                continue;
            }
            string rest = KeptInEnglish.Aggregate(text, (t, kept) => t.Replace(kept, " ", StringComparison.Ordinal));
            foreach (UiText entry in Table())
            {
                string english = entry.English.Trim();
                if (english.Length < 2 || !english.Any(char.IsLetter)) continue;
                Assert.False(Regex.IsMatch(rest, @"(?<![A-Za-z])" + Regex.Escape(english) + @"(?![A-Za-z])"),
                    $"{where}: \"{text}\" shows the English \"{english}\" under 中文");
            }
            // Nor any other English word: what is left is names, keys and numbers.
            foreach (System.Text.RegularExpressions.Match word in Regex.Matches(rest, "[A-Za-z]{2,}"))
                Assert.True(KeptWords.Contains(word.Value) || names.Any(n => n.Contains(word.Value, StringComparison.Ordinal)),
                    $"{where}: \"{text}\" shows the word \"{word.Value}\" under 中文");
        }
    }

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Markup();
}
