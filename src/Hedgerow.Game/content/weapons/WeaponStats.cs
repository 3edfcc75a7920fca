/*
 * Turns tab-separated weapon rows into a list of immutable records whose position is their id.
 * LoadEmbedded reads the resource text and hands it to Parse, which takes the first line that is
 * neither empty nor a # comment as the header, maps the known columns to their places in it, then
 * builds and checks one record per later line. Parsing is all or nothing: the first bad row
 * throws, so a caller gets a complete list or an exception. Nothing is cached, so each load parses
 * again.
 */
using System.Globalization;
using System.Numerics;

namespace Hedgerow.Game.Content.Weapons;

/// <summary>Which model recipe builds a weapon.</summary>
public enum WeaponFrame
{
    /// <summary>
    /// Table cells are matched to these member names without regard to case, so renaming a member
    /// means changing the rows that use it.
    /// </summary>
    Pistol,
    Revolver,
    BoltRifle,
    SemiRifle,
    Smg,
    Lmg,
}

/// <summary>
/// One row of the weapon catalogue: everything the game's weapon component is given for one weapon. Read from
/// the embedded table "weapons.tsv"; the row index is the weapon id.
/// </summary>
public sealed record WeaponStats(
    int Id,
    string Model,
    bool IsSideArm,
    WeaponFrame Frame,
    int FireRate,
    int BulletSpeed,
    int Range,
    int Damage,
    float Magnification,
    float AimZOffset,
    int Ammo,
    int Mag,
    bool BoltAction,
    float BulletShellDelay,
    Vector3 Forces,
    bool HasScope,
    bool HasClip,
    float ReloadLength,
    float BoltLength);

/// <summary>Parses the weapon table. Bad rows are reported with their line number: a broken table must not ship silently.</summary>
public static class WeaponTable
{
    public const string ResourceName = "Hedgerow.Game.content.data.weapons.tsv";

    /// <summary>
    /// Cell finds a name's slot here and reads the same slot of the map. A name passed to Cell but
    /// absent here gives index -1, and the resulting IndexOutOfRangeException is not among those
    /// rewrapped with a line number.
    /// </summary>
    private static readonly string[] Columns =
    {
        "model", "class", "frame", "fireRate", "bulletSpeed", "range", "damage", "magnification", "aimZ", "ammo", "mag",
        "boltAction", "shellDelay", "forceX", "forceY", "forceZ", "scope", "clip", "reload", "bolt",
    };

    /// <summary>The table shipped with the game.</summary>
    public static IReadOnlyList<WeaponStats> LoadEmbedded()
    {
        var asm = typeof(WeaponTable).Assembly;
        using var stream = asm.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the weapon table {ResourceName} is missing from the game assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static IReadOnlyList<WeaponStats> Parse(string text)
    {
        var rows = new List<WeaponStats>();
        int[]? map = null;
        // Header cells are compared untrimmed, so a carriage return left by Windows line endings
        // would make the last one "bolt\r" and count as missing.
        var lines = text.Replace("\r", "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (map == null)
            {
                map = new int[Columns.Length];
                for (int c = 0; c < Columns.Length; c++)
                {
                    // Columns may stand in any order and extra ones are ignored: with "class"
                    // before "model" in the header, map[0] is 1 and map[1] is 0.
                    map[c] = Array.IndexOf(cells, Columns[c]);
                    if (map[c] < 0) throw new FormatException($"weapon table: column \"{Columns[c]}\" missing from the header on line {n + 1}");
                }
                continue;
            }
            // A row cut short yields empty text, which the number, yes/no, class, frame and model
            // checks all reject, so no missing cell becomes a default.
            string Cell(string name) => cells.Length > map[Array.IndexOf(Columns, name)] ? cells[map[Array.IndexOf(Columns, name)]].Trim() : "";
            try
            {
                // Comments and blank lines use up no id, but inserting or moving a row renumbers
                // the rows after it.
                int id = rows.Count;
                if (id == 69) throw new FormatException("id 69 marks explosion kills and must stay free: the table may hold at most 69 weapons");
                string model = Cell("model");
                if (model.Length == 0 || !model.All(char.IsAsciiLetterOrDigit))
                    throw new FormatException($"model name \"{model}\" must be letters and digits only (it is a record key and a wire text)");
                if (rows.Any(r => r.Model == model)) throw new FormatException($"model name \"{model}\" is used twice");
                var stats = new WeaponStats(
                    id, model,
                    Cell("class") switch
                    {
                        "sideArm" => true,
                        "rifle" => false,
                        var c => throw new FormatException($"class \"{c}\" is neither sideArm nor rifle"),
                    },
                    Enum.Parse<WeaponFrame>(Cell("frame"), ignoreCase: true),
                    Int(Cell("fireRate")), Int(Cell("bulletSpeed")), Int(Cell("range")), Int(Cell("damage")),
                    Float(Cell("magnification")), Float(Cell("aimZ")), Int(Cell("ammo")), Int(Cell("mag")),
                    Bool(Cell("boltAction")), Float(Cell("shellDelay")),
                    new Vector3(Float(Cell("forceX")), Float(Cell("forceY")), Float(Cell("forceZ"))),
                    Bool(Cell("scope")), Bool(Cell("clip")), Float(Cell("reload")), Float(Cell("bolt")));
                if (stats.FireRate < 1) throw new FormatException("fireRate must be at least 1");
                if (stats.Ammo < 1) throw new FormatException("a weapon needs a magazine of at least one round");
                if (stats.BoltAction && stats.BoltLength <= 0) throw new FormatException("a bolt-action weapon needs a bolt animation length");
                rows.Add(stats);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
            {
                // The inner exception is kept, and n counts skipped lines too, so n + 1 is the
                // line an editor shows.
                throw new FormatException($"weapon table line {n + 1}: {e.Message}", e);
            }
        }
        if (map == null) throw new FormatException("weapon table: no header line");
        return rows;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    /// <summary>
    /// The invariant culture keeps "0.5" one half on machines whose locale writes a decimal comma.
    /// </summary>
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool Bool(string s) => s switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new FormatException($"\"{s}\" is neither yes nor no"),
    };
}
