/*
 * Checks the weapon table in two ways. The first four tests read one shared copy of the embedded
 * table and hold it to balance and ordering rules, so changing a weapon's numbers can fail them.
 * The last two build tab-separated text in memory and pass it to the parser, expecting a
 * FormatException whose message names the problem.
 */
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Tests.Content;

public class WeaponTableTests
{
    private static readonly IReadOnlyList<WeaponStats> Table = WeaponTable.LoadEmbedded();

    [Fact]
    public void Shipped_table_has_the_required_mix_of_weapons()
    {
        Assert.True(Table.Count(w => w.IsSideArm) >= 2, "two or more sidearms");
        var rifles = Table.Where(w => !w.IsSideArm).ToList();
        Assert.True(rifles.Count >= 4, "four or more rifles");
        // The bolt rifles must come in both kinds, so one scoped and one unscoped row have to
        // remain in the table.
        Assert.Contains(rifles, w => w.BoltAction && !w.HasScope);
        Assert.Contains(rifles, w => w.BoltAction && w.HasScope);
        Assert.Contains(rifles, w => !w.BoltAction && w.FireRate <= 5);
        Assert.Contains(rifles, w => w.FireRate >= 6);
        // The default loadout is sidearm 0 and primary 1.
        Assert.True(Table[0].IsSideArm);
        Assert.False(Table[1].IsSideArm);
    }

    [Fact]
    public void Ids_are_row_indices_and_never_69()
    {
        // Id must equal the row's position, so inserting or reordering rows renumbers the weapons
        // after that point.
        for (int i = 0; i < Table.Count; i++) Assert.Equal(i, Table[i].Id);
        Assert.DoesNotContain(Table, w => w.Id == 69);
    }

    [Fact]
    public void Every_weapon_is_distinct_in_its_damage_rate_and_range()
    {
        // Tuples compare by value, so two weapons may share some of these four numbers but not all
        // of them.
        var signatures = Table.Select(w => (w.Damage, w.FireRate, w.Range, w.Ammo)).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Fact]
    public void Damage_per_second_stays_within_a_fair_band()
    {
        // Mean damage of a body hit is damage + 9.5. Weapons that fire freely stay within 2× of each other per
        // second of fire; the bolt rifles trade rate for a chance to kill with one body hit.
        var free = Table.Where(w => !w.BoltAction).Select(w => (w.Damage + 9.5) * w.FireRate).ToList();
        Assert.True(free.Max() / free.Min() < 2.0, string.Join(", ", free));
        // The 19 is twice the mean bonus of 9.5, so a bolt rifle needs a damage of at least 81.
        Assert.All(Table.Where(w => w.BoltAction), w => Assert.True(w.Damage + 19 >= 100, $"{w.Model} can kill with one body hit"));
        // Automatic weapons pay with a lower damage per hit than any semi-automatic rifle.
        int autoMax = Table.Where(w => w.FireRate >= 6).Max(w => w.Damage);
        // Max and Min throw on an empty sequence, so the table needs at least one weapon in each
        // group.
        Assert.True(autoMax < Table.Where(w => !w.IsSideArm && !w.BoltAction && w.FireRate < 6).Min(w => w.Damage));
    }

    [Theory]
    [InlineData("Vesper\trifle\tpistol", "column")] // header missing columns
    [InlineData(null, "neither sideArm nor rifle", "Bad\tmelee")]
    [InlineData(null, "letters and digits", "Bad(1)\trifle")]
    [InlineData(null, "used twice", "Same\trifle", "Same\trifle")]
    [InlineData(null, "neither yes nor no", "Odd\trifle", null, "maybe")]
    public void Broken_tables_are_rejected_with_the_reason(string? header, string reason, params string?[] rows)
    {
        const string fullHeader = "model\tclass\tframe\tfireRate\tbulletSpeed\trange\tdamage\tmagnification\taimZ\tammo\tmag\tboltAction\tshellDelay\tforceX\tforceY\tforceZ\tscope\tclip\treload\tbolt";
        var lines = new List<string> { header ?? fullHeader };
        // A third row argument is not a row: it replaces the boltAction cell. The "Odd" case
        // passes null second to reach it.
        string? boltCell = rows.Length > 2 ? rows[2] : null;
        foreach (var r in rows.Take(2).Where(r => r != null))
        {
            var cells = r!.Split('\t');
            // Twenty cells match the twenty header columns, leaving only the cell under test
            // wrong.
            lines.Add($"{cells[0]}\t{cells[1]}\tpistol\t2\t300\t300\t30\t1.5\t0.4\t8\t40\t{boltCell ?? "no"}\t0\t0\t1\t1\tno\tno\t2\t0");
        }
        var e = Assert.Throws<FormatException>(() => WeaponTable.Parse(string.Join("\n", lines)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_seventieth_weapon_is_refused_because_69_means_explosion()
    {
        var lines = new List<string> { "model\tclass\tframe\tfireRate\tbulletSpeed\trange\tdamage\tmagnification\taimZ\tammo\tmag\tboltAction\tshellDelay\tforceX\tforceY\tforceZ\tscope\tclip\treload\tbolt" };
        for (int i = 0; i < 70; i++) lines.Add($"Gun{i}\trifle\tsmg\t5\t300\t300\t30\t1.5\t0.4\t8\t40\tno\t0\t0\t1\t1\tno\tno\t2\t0");
        var e = Assert.Throws<FormatException>(() => WeaponTable.Parse(string.Join("\n", lines)));
        Assert.Contains("69", e.Message);
        // Seventy lines are the header plus 69 weapons, so the highest id is 68 and the table is
        // accepted.
        Assert.Equal(69, WeaponTable.Parse(string.Join("\n", lines.Take(70))).Count);
    }
}
