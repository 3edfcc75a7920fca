/*
 * Checks WeaponRecord, which keeps weapon properties as a run of name(value) entries in one
 * string. Get picks a value out of a record, and WeaponGet does the same for the record stored
 * under a model name. TryGetMagnification and HasScope answer narrower questions about a record.
 */
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Codecs;

public class WeaponRecordTests
{
    /// <summary>
    /// Only a name directly before its brackets matches: Red and 2 are values, so asking for them
    /// gives nothing. A missing entry, an empty value and an unclosed bracket all give the same
    /// empty string, so callers cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData("sight(Scope)magnification(4)", "sight", "Scope")]
    [InlineData("sight(Scope)magnification(4)", "magnification", "4")]
    [InlineData("magnification(2)sight(Red)", "magnification", "2")]
    [InlineData("magnification(2)sight(Red)", "sight", "Red")]
    [InlineData("magnification(2)sight(Red)", "zoom", "")]
    [InlineData("magnification(2)sight(Red)", "Red", "")]
    [InlineData("magnification(2)sight(Red)", "2", "")]
    [InlineData("sight(Scope)junk", "junk", "")]
    [InlineData("sight()magnification(5)", "sight", "")]
    [InlineData("magnification 1.5", "magnification", "")]
    [InlineData("magnification(1.5", "magnification", "")]
    [InlineData("", "sight", "")]
    public void Reads_one_entry_by_name(string record, string item, string expected)
    {
        Assert.Equal(expected, WeaponRecord.Get(record, item));
    }

    [Fact]
    public void Without_an_item_the_whole_record_comes_back_even_when_it_is_broken()
    {
        // A null item means no lookup, so the record's form is not checked.
        Assert.Equal("no brackets here", WeaponRecord.Get("no brackets here", null));
    }

    [Fact]
    public void Reads_from_the_store_under_the_model_name_and_an_absent_key_is_empty()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetString("Kar98k", "magnification(5)sight(Scope)");

        Assert.Equal("Scope", WeaponRecord.WeaponGet(store, "Kar98k", "sight"));
        Assert.Equal("magnification(5)sight(Scope)", WeaponRecord.WeaponGet(store, "Kar98k", null));
        Assert.Equal("", WeaponRecord.WeaponGet(store, "Luger", "sight"));
        Assert.Equal("", WeaponRecord.WeaponGet(store, "Luger", null));
    }

    /// <summary>
    /// The comma in 1,5 is neither a decimal point nor a group separator; reading it as the latter
    /// would give 15. A refusal leaves 0.
    /// </summary>
    [Theory]
    [InlineData("magnification(1.25)", true, 1.25f)]
    [InlineData("sight(Scope)magnification(10)", true, 10f)]
    [InlineData("magnification(big)", false, 0f)]
    [InlineData("magnification(1,5)", false, 0f)]
    [InlineData("sight(Red)", false, 0f)]
    public void Magnification_is_taken_only_when_it_reads_as_a_number(string record, bool found, float expected)
    {
        Assert.Equal(found, WeaponRecord.TryGetMagnification(record, out float magnification));
        Assert.Equal(expected, magnification);
    }

    /// <summary>
    /// The sight decides this, so a magnification without a sight shows no scope.
    /// </summary>
    [Theory]
    [InlineData("magnification(5)sight(Scope)", true)]
    [InlineData("magnification(2)sight(Red)", false)]
    [InlineData("magnification(2)", false)]
    public void Scope_is_shown_exactly_for_the_Scope_sight(string record, bool expected)
    {
        Assert.Equal(expected, WeaponRecord.HasScope(record));
    }
}
