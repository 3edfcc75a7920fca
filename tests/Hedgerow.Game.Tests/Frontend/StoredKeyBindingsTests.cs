using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>
/// The stored key bindings read back: sound entries bind, a damaged or unknown entry leaves its action on the
/// defaults with one warning per run, and no stored text, however broken, leaves a key with two actions.
/// </summary>
public sealed class StoredKeyBindingsTests
{
    private static (Application App, List<string> Warnings) AppWith(string? stored)
    {
        var store = PreferenceStore.InMemory();
        if (stored != null) store.SetString(PreferenceKeys.KeyBindings, stored);
        var app = new Application(new ApplicationOptions { Preferences = store, Environment = new AppEnvironment { IsHeadless = true } });
        var warnings = new List<string>();
        app.Log.MessageLogged += (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        InputSystem.Install(app);
        return (app, warnings);
    }

    private static string Keys(ControlBindings bindings, string action) =>
        string.Join(",", bindings.KeysOf(KeyActions.Find(action)!).Select(k => k.ToString()));

    public static TheoryData<string, string, string, int> Texts() => new()
    {
        // stored text, action looked at, its keys, warnings
        { "Reload=T", KeyActions.Reload, "T", 0 },
        { " Fire = Mouse2 , F ; ", KeyActions.Fire, "Mouse2,F", 0 },
        { "Grenade=", KeyActions.Grenade, "", 0 },
        { "Reload=NotAKey", KeyActions.Reload, "R", 1 },
        { "Reload=1", KeyActions.Reload, "R", 1 },
        { "Reload=A,B", KeyActions.MoveLeft, "LeftArrow", 0 },
        { "Reload=T,Y,U", KeyActions.Reload, "R", 1 },
        { "Reload=T,T", KeyActions.Reload, "R", 1 },
        { "Reload=Escape", KeyActions.Reload, "R", 1 },
        { "Reload=Backspace", KeyActions.Reload, "R", 1 },
        { "Reload=Mouse7", KeyActions.Reload, "R", 1 },
        { "Reload=None", KeyActions.Reload, "R", 1 },
        { "Reload=T;Reload=Y", KeyActions.Reload, "T", 1 },
        { "Teleport=T;Reload=Y", KeyActions.Reload, "Y", 1 },
        { "garbage;Reload=Y", KeyActions.Reload, "Y", 1 },
        { "=;;==;Reload=Y", KeyActions.Reload, "Y", 2 },
        // A stored key keeps its action; a default action that also had it goes without it.
        { "Reload=G", KeyActions.Grenade, "", 0 },
        // Two stored actions with one key: the first in the screen's order keeps it.
        { "Grenade=T;Reload=T", KeyActions.Grenade, "", 1 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_stored_text_binds_what_it_can_and_warns_of_the_rest(string stored, string action, string keys, int warnings)
    {
        var (app, logged) = AppWith(stored);
        using (app)
        {
            ControlBindings bindings = ControlBindings.Of(app);
            Assert.Equal(keys, Keys(bindings, action));
            Assert.Equal(warnings, logged.Count(w => w.StartsWith("[Keys] ")));
            // Whatever the text, no key or button belongs to two actions.
            var all = KeyActions.All.SelectMany(a => bindings.KeysOf(a)).ToList();
            Assert.Equal(all.Count, all.Distinct().Count());
        }
    }

    [Fact]
    public void A_damaged_entry_is_reported_once_however_often_the_store_is_read_again()
    {
        var (app, logged) = AppWith("Reload=???");
        using (app)
        {
            for (int scene = 0; scene < 3; scene++) ControlBindings.Load(app);
            Assert.Single(logged, w => w.StartsWith("[Keys] ") && w.Contains("Reload=???"));
            Assert.Equal("R", Keys(ControlBindings.Of(app), KeyActions.Reload));
        }
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        var (app, _) = AppWith(null);
        using (app)
        {
            ControlBindings bindings = ControlBindings.Of(app);
            bindings.Bind(KeyActions.Find(KeyActions.Aim)!, 1, InputTrigger.OfKey(KeyCode.BackQuote));
            bindings.Bind(KeyActions.Find(KeyActions.Chat)!, 0, InputTrigger.OfMouse(MouseButton.Middle));
            string text = app.Preferences.GetString(PreferenceKeys.KeyBindings);
            var problems = new List<string>();
            Dictionary<string, InputTrigger[]> read = KeyBindingText.Parse(text, problems);
            Assert.Empty(problems);
            foreach (KeyAction action in KeyActions.All) Assert.Equal(bindings.KeysOf(action), read[action.Id]);
            Assert.Equal("Mouse1,BackQuote", Keys(bindings, KeyActions.Aim));
            Assert.Equal("P", Keys(bindings, KeyActions.Scoreboard));
        }
    }
}
