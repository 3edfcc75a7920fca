/*
 * Covers the text record that keeps a weapon's modifications, a run of name(value) entries stored
 * under the weapon's name, and the loadout menu that writes it. The first tests call WeaponRecord
 * directly. The rest build a MenuFixture over a prepared store, press list entries through
 * PressEntry, and compare the stored record with the labels and images then shown. Labels reads
 * the visible entries of a list in order.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Frontend;

public class WeaponRecordWriterTests
{
    /// <summary>
    /// An existing item has its value replaced where it stands; a new one goes at the end. Text
    /// after the last closing bracket is cut first, so "magnification(2)junk after" becomes
    /// "magnification(2)" before sight is added. A record with no bracket has nowhere to be cut and
    /// is kept whole.
    /// </summary>
    [Theory]
    [InlineData("magnification(1.5)", "sight", "Scope", "magnification(1.5)sight(Scope)")]
    [InlineData("magnification(5)sight(Scope)", "sight", "Red", "magnification(5)sight(Red)")]
    [InlineData("sight(Red)magnification(2)", "magnification", "6", "sight(Red)magnification(6)")]
    [InlineData("magnification(2)junk after", "sight", "Red", "magnification(2)sight(Red)")]
    [InlineData("magnification(2)junk after", "magnification", "1.25", "magnification(1.25)")]
    [InlineData("no brackets", "sight", "Red", "no bracketssight(Red)")]
    [InlineData("", "magnification", "1.5", "magnification(1.5)")]
    public void Writing_replaces_in_place_or_appends_and_drops_what_trails_the_last_bracket(string record, string item, string value, string expected) =>
        Assert.Equal(expected, WeaponRecord.Set(record, item, value));

    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(10f, "10")]
    [InlineData(1.25f, "1.25")]
    [InlineData(5f, "5")]
    public void Magnifications_are_written_in_shortest_form(float m, string text) => Assert.Equal(text, WeaponRecord.FormatMagnification(m));

    [Fact]
    public void WeaponSet_stores_and_logs_the_record()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("K98", "magnification(1.5)");
        var log = new Engine.Diagnostics.Logger();
        string? line = null;
        log.MessageLogged += (_, l) => line = l;
        WeaponRecord.WeaponSet(store, "K98", "sight", "Red", log);
        Assert.Equal("magnification(1.5)sight(Red)", store.GetString("K98"));
        Assert.Equal("[Menu] saving to inventory >> K98:magnification(1.5)sight(Red)", line);
    }

    // Opens the list as its button would (the loadout panel must be shown), then presses the entry.
    private static void PressEntry(GameObject list, string label)
    {
        if (!list.ActiveSelf) list.SetActive(true);
        // The entries sit two levels down in the list object, and each entry's second child holds
        // its label. PressEntry and Labels both rely on this layout.
        var content = list.Transform.GetChild(0).GetChild(0);
        for (int i = 0; i < content.ChildCount; i++)
        {
            var entry = content.GetChild(i).GameObject;
            // Hidden entries are not on offer, so they must not be pressed even when their label
            // matches.
            if (!entry.ActiveSelf) continue;
            // A prefix is enough because the magnification labels carry a suffix and padding:
            // "1.50" finds "1.50x 倍数". The first match wins.
            if (entry.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content.StartsWith(label, StringComparison.Ordinal))
            {
                entry.GetComponent<Button>()!.Press();
                return;
            }
        }
        throw new InvalidOperationException("no entry " + label);
    }

    /// <summary>
    /// Looks at the active flag of each entry and not of the list, so it also works while the list
    /// is closed.
    /// </summary>
    private static List<string> Labels(GameObject list)
    {
        var content = list.Transform.GetChild(0).GetChild(0);
        var labels = new List<string>();
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.ActiveSelf)
                labels.Add(content.GetChild(i).GetChild(1).GameObject.GetComponent<Text>()!.Content);
        return labels;
    }

    [Fact]
    public void The_scope_raises_the_magnification_to_5_and_leaving_it_lowers_it_to_2()
    {
        var store = PreferenceStore.InMemory();
        // Index 1 selects the scoped rifle and index 2, used further down, the plain one.
        store.SetInt("PrimaryWeapon", 1);
        using var f = new MenuFixture(store);
        var m = f.Menu;
        m.SwitchMenu(3);
        f.Step(30);
        Assert.Equal(new[] { "Iron", "Red", "Scope" }, Labels(m.modifyList[2]!));
        Assert.Equal(new[] { "1.00x 倍数       ", "1.25x 倍数       ", "1.50x 倍数       ", "2.00x 倍数       " }, Labels(m.modifyList[1]!));

        // Choosing the scope rewrites both entries of the record and also swaps the magnification
        // choices, which now begin at 5.00x.
        PressEntry(m.modifyList[2]!, "Scope");
        Assert.Equal("magnification(5)sight(Scope)", store.GetString(MenuFixture.ScopedRifle));
        Assert.Equal("5.00x 倍数       ", Labels(m.modifyList[1]!)[0]);
        PressEntry(m.modifyList[1]!, "10.00");
        Assert.Equal("magnification(10)sight(Scope)", store.GetString(MenuFixture.ScopedRifle));

        // Leaving the scope sets the magnification to 2 whatever was chosen under it, here 10, as
        // the choices without a scope end at 2.00x.
        PressEntry(m.modifyList[2]!, "Red");
        Assert.Equal("magnification(2)sight(Red)", store.GetString(MenuFixture.ScopedRifle));
        Assert.Equal("Red", m.modifyImage[2]!.Texture!.Name);

        PressEntry(m.modifyList[1]!, "1.50");
        Assert.Equal("magnification(1.5)sight(Red)", store.GetString(MenuFixture.ScopedRifle));
        // The caption is the second child of the image's parent. It shows the short form "1.5x",
        // unlike the list entry "1.50x".
        var label = m.modifyImage[1]!.Transform.Parent!.GetChild(1).GameObject.GetComponent<Text>()!;
        Assert.Equal("1.5x 倍数       ", label.Content);
    }

    [Fact]
    public void A_rifle_without_a_scope_is_not_offered_the_scope_sight()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("PrimaryWeapon", 2);
        using var f = new MenuFixture(store);
        Assert.Equal(new[] { "Iron", "Red" }, Labels(f.Menu.modifyList[2]!));
    }

    [Fact]
    public void Existing_records_survive_menu_creation_and_choosing_a_sidearm_leaves_the_modification_lists()
    {
        var store = PreferenceStore.InMemory();
        // Written before the fixture exists, to show that building the menu does not overwrite a
        // record with defaults.
        store.SetString(MenuFixture.PlainRifle, "magnification(2)sight(Red)");
        using var f = new MenuFixture(store);
        Assert.Equal("magnification(2)sight(Red)", store.GetString(MenuFixture.PlainRifle));
        f.Menu.SwitchMenu(3);
        f.Step(30);
        Assert.Equal(new[] { MenuFixture.ScopedRifle, MenuFixture.PlainRifle }, Labels(f.Menu.loadOutList[0]!));
        Assert.Equal(new[] { MenuFixture.Sidearm }, Labels(f.Menu.loadOutList[1]!));

        // Taken before the sidearm is chosen, so that the later comparison shows the sight choices
        // still belong to the primary weapon.
        var sights = Labels(f.Menu.modifyList[2]!);
        PressEntry(f.Menu.loadOutList[1]!, MenuFixture.Sidearm);
        Assert.Equal(0, store.GetInt("SidearmWeapon"));
        Assert.Equal(sights, Labels(f.Menu.modifyList[2]!));

        PressEntry(f.Menu.loadOutList[0]!, MenuFixture.PlainRifle);
        Assert.Equal(2, store.GetInt("PrimaryWeapon"));
        Assert.Equal(MenuFixture.PlainRifle, f.Menu.loadOutImage[0]!.Texture!.Name);
    }

    [Fact]
    public void Opening_a_loadout_list_hides_the_other_and_the_modify_button_until_it_closes()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        m.SelectLoadOut(1);
        // Selecting another list closes the open one. Selecting the same index again, as below,
        // closes it and brings the modify button back.
        m.SelectLoadOut(0);
        Assert.True(m.loadOutList[0]!.ActiveSelf);
        Assert.False(m.loadOutList[1]!.ActiveSelf);
        Assert.False(m.modifyLoadout!.GameObject.ActiveSelf);
        m.SelectLoadOut(0);
        Assert.False(m.loadOutList[0]!.ActiveSelf);
        Assert.True(m.modifyLoadout.GameObject.ActiveSelf);
    }
}
