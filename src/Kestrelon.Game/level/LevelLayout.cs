/*
 * Turns a level's JSON text into a checked layout object and writes such an object back as text in
 * the same shape. Load finds the file for a level number and hands its text to Parse, which
 * refuses unknown names and then pulls out one field after another through the nested Reader; the
 * first fault ends the parse with a ContentException. Parse judges form and ranges alone, while
 * LevelValidator.Check judges the result against the playing rules. ToJson leaves out optional
 * values that Parse would restore by default, so a field added to one of the two belongs in the
 * other as well.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Kestrelon.Game;

/// <summary>One call-wave mark of a layout: where it stands and how long its countdown runs.</summary>
public sealed class MarkLayout
{
    public Vector2 vPos;
    /// <summary>
    /// Stays at 11 when a mark has no "fTime"; a given value must be from 1 to 600.
    /// </summary>
    public float fTime = 11.0f;
}

/// <summary>One decoration the designer placed by hand: the sprite, where its base stands, mirrored or not, its size.</summary>
public sealed class DecorationLayout
{
    /// <summary>
    /// Parse refuses an empty name, so the empty default shows only in a decoration made directly
    /// in code.
    /// </summary>
    public string strSprite = "";
    public Vector2 vPos;
    public bool bFlip;
    /// <summary>
    /// A factor from 0.25 to 4 when read from a file; ToJson writes it only when it differs from 1.
    /// </summary>
    public float fScale = 1f;
}

/// <summary>
/// A level as the designer writes it in "content/levels/LEVEL_n.json": theme, hearts, waves, enemy kinds,
/// optional boss, the roads as way points in walking order, one call-wave mark per road and the building
/// spots. The gameplay template and the authoring commands are both made from this.
/// </summary>
public sealed class LevelLayout
{
    public const string FOLDER = "levels";

    /// <summary>
    /// Taken from the caller's level number, not from the JSON, which has no field for it.
    /// </summary>
    public int iLevel;
    /// <summary>
    /// The display name given to Parse; LevelValidator puts it at the front of each problem it
    /// reports.
    /// </summary>
    public string strFile = "";
    public string strName = "";
    public KIND_OF_MAPS eKindOfMap;
    /// <summary>
    /// Parse requires this field, so the 10 matters only to a layout built in code.
    /// </summary>
    public int iOriginalHeart = 10;
    public int iMAX_WAVE_CONFIG;
    /// <summary>
    /// Optional in the file: 25 stands when the field is absent, and a given price may be 0.
    /// </summary>
    public int iBasePriceForTowerPos = 25;
    public List<ENEMY> LIST_CONFIG_ENEMY_FOR_LEVEL = [];
    /// <summary>
    /// Null means a level without a boss.
    /// </summary>
    public ENEMY? OBJ_BOSS;
    /// <summary>
    /// After Parse there is at least one road, each with two or more points and no two neighbouring
    /// points that coincide. LevelValidator reads the first point of a road without a check and
    /// relies on this.
    /// </summary>
    public List<List<Vector2>> ROADS = [];
    public List<MarkLayout> MARK_GROUP = [];

    /// <summary>Null when the file has no "TowerPos" group at all (the authoring check reports it).</summary>
    public List<Vector2>? TowerPos = [];

    /// <summary>Decorations placed by hand ("LIST_DECORATION"); when empty the map strews its own from the level's number.</summary>
    public List<DecorationLayout> LIST_DECORATION = [];

    /// <summary>The designer's name of the file, as errors show it.</summary>
    public static string FileNameOf(int level) => "content/levels/LEVEL_" + level.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// The real path under the content folder, for file access; FileNameOf gives the fixed form
    /// used in messages.
    /// </summary>
    public static string PathOf(string contentDir, int level) =>
        Path.Combine(contentDir, FOLDER, "LEVEL_" + level.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>
    /// The first level number after <paramref name="missing"/> that has a file, or null: the numbering of
    /// the levels must have no gap, or the ones after it would silently drop out of the game.
    /// </summary>
    public static int? NextAfterGap(string contentDir, int missing)
    {
        // Enumerating a folder that does not exist would throw, so a missing folder is answered as
        // "no later level".
        var folder = Path.Combine(contentDir, FOLDER);
        if (!Directory.Exists(folder))
        {
            return null;
        }

        int? next = null;
        // The file system promises no numeric order, so the whole folder is scanned and the
        // smallest fitting number kept: with 4 missing and files 10, 7 and 6 present, the result
        // is 6.
        foreach (var file in Directory.EnumerateFiles(folder, "LEVEL_*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // NumberStyles.None admits digits only, so a name such as "LEVEL_3b" or "LEVEL_-2" is
            // passed over instead of counting as a level.
            if (int.TryParse(name.AsSpan("LEVEL_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > missing && (next is null || n < next))
            {
                next = n;
            }
        }

        return next;
    }

    /// <summary>The error for a gap in the numbering: the missing file named, and the next one that exists.</summary>
    public static string GapMessage(int missing, int next) =>
        FileNameOf(missing) + ": missing, but " + FileNameOf(next) + " exists: number the levels without a gap";

    /// <summary>Reads one level file; null when it does not exist. A broken file throws naming the file and field.</summary>
    public static LevelLayout? Load(string contentDir, int level)
    {
        var path = PathOf(contentDir, level);
        if (!File.Exists(path))
        {
            return null;
        }

        return Parse(File.ReadAllText(path), FileNameOf(level), level);
    }

    /// <summary>Parses the JSON text of a level; every field is checked and unknown fields are refused.</summary>
    public static LevelLayout Parse(string json, string fileName, int level)
    {
        // Declared outside the try so that only the JSON parsing is covered by the catch; the
        // field errors thrown further down already carry their own text.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? "line " + (line + 1).ToString(CultureInfo.InvariantCulture) : "JSON";
            throw new ContentException(fileName + ": " + where + ": not valid JSON (" + e.Message + ")", e);
        }

        // The elements read below are views into this document, so everything kept in the layout
        // must be turned into plain values before the block ends.
        using (doc)
        {
            var r = new Reader(fileName);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(fileName + ": must hold one JSON object");
            }

            // Names match by exact case. A new field must be added here too, or files that use it
            // are refused as unknown.
            var known = new HashSet<string>(StringComparer.Ordinal)
            {
                "strName", "eKindOfMap", "iOriginalHeart", "iMAX_WAVE_CONFIG", "iBasePriceForTowerPos",
                "LIST_CONFIG_ENEMY_FOR_LEVEL", "OBJ_BOSS", "ROADS", "MARK_GROUP", "TowerPos", "LIST_DECORATION",
            };
            // Runs before any value is read, so a misspelt optional field is reported instead of
            // quietly falling back to its default.
            foreach (var p in root.EnumerateObject())
            {
                if (!known.Contains(p.Name))
                {
                    throw r.Error(p.Name, "unknown field");
                }
            }

            var layout = new LevelLayout { iLevel = level, strFile = fileName };
            layout.strName = root.TryGetProperty("strName", out var name) ? r.Text(name, "strName") : "";
            layout.eKindOfMap = r.Enum<KIND_OF_MAPS>(r.Require(root, "eKindOfMap"), "eKindOfMap");
            layout.iOriginalHeart = r.Int(r.Require(root, "iOriginalHeart"), "iOriginalHeart", 1, 1000);
            layout.iMAX_WAVE_CONFIG = r.Int(r.Require(root, "iMAX_WAVE_CONFIG"), "iMAX_WAVE_CONFIG", 1, 100);
            if (root.TryGetProperty("iBasePriceForTowerPos", out var price))
            {
                layout.iBasePriceForTowerPos = r.Int(price, "iBasePriceForTowerPos", 0, 100000);
            }

            var kinds = r.Array(r.Require(root, "LIST_CONFIG_ENEMY_FOR_LEVEL"), "LIST_CONFIG_ENEMY_FOR_LEVEL");
            if (kinds.Count == 0)
            {
                throw r.Error("LIST_CONFIG_ENEMY_FOR_LEVEL", "must name at least one enemy kind");
            }

            for (var i = 0; i < kinds.Count; i++)
            {
                layout.LIST_CONFIG_ENEMY_FOR_LEVEL.Add(r.Enum<ENEMY>(kinds[i], "LIST_CONFIG_ENEMY_FOR_LEVEL[" + N(i) + "]"));
            }

            // An absent field and an explicit null both mean no boss; ToJson writes the null.
            if (root.TryGetProperty("OBJ_BOSS", out var boss) && boss.ValueKind != JsonValueKind.Null)
            {
                layout.OBJ_BOSS = r.Enum<ENEMY>(boss, "OBJ_BOSS");
            }

            var roads = r.Array(r.Require(root, "ROADS"), "ROADS");
            if (roads.Count == 0)
            {
                throw r.Error("ROADS", "must hold at least one road");
            }

            for (var i = 0; i < roads.Count; i++)
            {
                var field = "ROADS[" + N(i) + "]";
                var points = r.Array(roads[i], field);
                if (points.Count < 2)
                {
                    throw r.Error(field, "a road needs at least two way points");
                }

                var road = new List<Vector2>();
                for (var j = 0; j < points.Count; j++)
                {
                    var point = r.Point(points[j], field + "[" + N(j) + "]");
                    // The limit is a squared distance, so points closer than 0.001 count as the
                    // same: (1, 2) and (1.0005, 2) give 0.00000025 and are refused. Only
                    // neighbours are compared, so a road may come back to an earlier point.
                    if (j > 0 && Vector2.DistanceSquared(point, road[j - 1]) < 1e-6f)
                    {
                        // Enemies turn toward each next point; a segment of no length has no direction.
                        throw r.Error(field + "[" + N(j) + "]", "the same point as the one before (a segment of no length)");
                    }

                    road.Add(point);
                }

                layout.ROADS.Add(road);
            }

            // An empty list passes here; LevelValidator.Check compares the number of marks with
            // the number of roads.
            var marks = r.Array(r.Require(root, "MARK_GROUP"), "MARK_GROUP");
            for (var i = 0; i < marks.Count; i++)
            {
                var field = "MARK_GROUP[" + N(i) + "]";
                var m = marks[i];
                if (m.ValueKind != JsonValueKind.Object)
                {
                    throw r.Error(field, "must be an object with \"pos\" and \"fTime\"");
                }

                foreach (var p in m.EnumerateObject())
                {
                    if (p.Name is not ("pos" or "fTime"))
                    {
                        throw r.Error(field + "." + p.Name, "unknown field");
                    }
                }

                // The prefix makes a missing position read as "MARK_GROUP[0].pos" in the error.
                var mark = new MarkLayout { vPos = r.Point(r.Require(m, "pos", field + "."), field + ".pos") };
                if (m.TryGetProperty("fTime", out var t))
                {
                    mark.fTime = r.Float(t, field + ".fTime", 1f, 600f);
                }

                layout.MARK_GROUP.Add(mark);
            }

            // Absent and empty are kept apart: an empty list stays an empty list, while no field
            // at all replaces the initial empty list with null.
            if (root.TryGetProperty("TowerPos", out var spots))
            {
                var list = r.Array(spots, "TowerPos");
                layout.TowerPos = [];
                for (var i = 0; i < list.Count; i++)
                {
                    layout.TowerPos.Add(r.Point(list[i], "TowerPos[" + N(i) + "]"));
                }
            }
            else
            {
                layout.TowerPos = null;
            }

            if (root.TryGetProperty("LIST_DECORATION", out var decorations))
            {
                var list = r.Array(decorations, "LIST_DECORATION");
                for (var i = 0; i < list.Count; i++)
                {
                    var field = "LIST_DECORATION[" + N(i) + "]";
                    var d = list[i];
                    if (d.ValueKind != JsonValueKind.Object)
                    {
                        throw r.Error(field, "must be an object with \"sprite\" and \"pos\"");
                    }

                    foreach (var p in d.EnumerateObject())
                    {
                        if (p.Name is not ("sprite" or "pos" or "flip" or "scale"))
                        {
                            throw r.Error(field + "." + p.Name, "unknown field");
                        }
                    }

                    var sprite = r.Text(r.Require(d, "sprite", field + "."), field + ".sprite");
                    if (sprite.Length == 0)
                    {
                        throw r.Error(field + ".sprite", "must name a sprite");
                    }

                    var decoration = new DecorationLayout { strSprite = sprite, vPos = r.Point(r.Require(d, "pos", field + "."), field + ".pos") };
                    if (d.TryGetProperty("flip", out var flip))
                    {
                        // JSON has separate kinds for true and false, so the kind is the value; a
                        // quoted "true" or a 1 is refused.
                        decoration.bFlip = flip.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw r.Error(field + ".flip", "must be true or false"),
                        };
                    }

                    if (d.TryGetProperty("scale", out var scale))
                    {
                        decoration.fScale = r.Float(scale, field + ".scale", 0.25f, 4f);
                    }

                    layout.LIST_DECORATION.Add(decoration);
                }
            }

            return layout;
        }
    }

    /// <summary>The layout as level-file JSON, in the field order designers read.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        // An empty name is left out, and Parse reads the missing field back as an empty name.
        if (strName.Length > 0)
        {
            sb.Append("  \"strName\": ").Append(JsonSerializer.Serialize(strName)).Append(",\n");
        }

        sb.Append("  \"eKindOfMap\": \"").Append(eKindOfMap.ToString()).Append("\",\n");
        sb.Append("  \"iOriginalHeart\": ").Append(N(iOriginalHeart)).Append(",\n");
        sb.Append("  \"iMAX_WAVE_CONFIG\": ").Append(N(iMAX_WAVE_CONFIG)).Append(",\n");
        sb.Append("  \"iBasePriceForTowerPos\": ").Append(N(iBasePriceForTowerPos)).Append(",\n");
        sb.Append("  \"LIST_CONFIG_ENEMY_FOR_LEVEL\": [");
        // Enum names contain no character that JSON must escape, so plain quotes are enough here,
        // unlike the free text of names and sprites.
        sb.Append(string.Join(", ", LIST_CONFIG_ENEMY_FOR_LEVEL.Select(e => "\"" + e + "\"")));
        sb.Append("],\n");
        sb.Append("  \"OBJ_BOSS\": ").Append(OBJ_BOSS is { } b ? "\"" + b + "\"" : "null").Append(",\n");
        sb.Append("  \"ROADS\": [\n");
        for (var i = 0; i < ROADS.Count; i++)
        {
            // JSON as written here has no comma after the last item, so the separator depends on
            // whether another road follows.
            sb.Append("    [").Append(string.Join(", ", ROADS[i].Select(P))).Append(']').Append(i + 1 < ROADS.Count ? ",\n" : "\n");
        }

        sb.Append("  ],\n");
        sb.Append("  \"MARK_GROUP\": [\n");
        for (var i = 0; i < MARK_GROUP.Count; i++)
        {
            var m = MARK_GROUP[i];
            sb.Append("    { \"pos\": ").Append(P(m.vPos)).Append(", \"fTime\": ").Append(F(m.fTime)).Append(" }").Append(i + 1 < MARK_GROUP.Count ? ",\n" : "\n");
        }

        // Ends without comma or newline because both groups after it are optional; each one that
        // is written brings its own leading comma.
        sb.Append("  ]");
        if (TowerPos is not null)
        {
            sb.Append(",\n  \"TowerPos\": [\n");
            for (var i = 0; i < TowerPos.Count; i++)
            {
                // Six spots to a row: index 0 and 6 start one with the indent, index 5 ends one.
                // The last spot also ends its row, so eight spots make rows of six and two without
                // a blank line.
                sb.Append(i % 6 == 0 ? "    " : " ").Append(P(TowerPos[i])).Append(i + 1 < TowerPos.Count ? "," : "");
                if (i % 6 == 5 || i + 1 == TowerPos.Count)
                {
                    sb.Append('\n');
                }
            }

            sb.Append("  ]");
        }

        if (LIST_DECORATION.Count > 0)
        {
            sb.Append(",\n  \"LIST_DECORATION\": [\n");
            for (var i = 0; i < LIST_DECORATION.Count; i++)
            {
                var d = LIST_DECORATION[i];
                sb.Append("    { \"sprite\": ").Append(JsonSerializer.Serialize(d.strSprite)).Append(", \"pos\": ").Append(P(d.vPos));
                if (d.bFlip)
                {
                    sb.Append(", \"flip\": true");
                }

                // Compared exactly, since 1 is the very value a decoration gets when the field is
                // missing.
                if (d.fScale != 1f)
                {
                    sb.Append(", \"scale\": ").Append(F(d.fScale));
                }

                sb.Append(" }").Append(i + 1 < LIST_DECORATION.Count ? ",\n" : "\n");
            }

            sb.Append("  ]");
        }

        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on every machine, in messages as in
    /// JSON.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most three decimals, without trailing zeros: 1.5 gives "1.5", 2 gives "2" and 0.12345
    /// gives "0.123". Finer detail is lost on writing.
    /// </summary>
    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The same [x, y] form that Reader.Point accepts.
    /// </summary>
    private static string P(Vector2 v) => "[" + F(v.X) + ", " + F(v.Y) + "]";

    /// <summary>Typed reads of one file's fields; every failure names the file and the field.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// can use it inside expressions.
        /// </summary>
        public ContentException Error(string field, string message) => new(file + ": " + field + ": " + message);

        /// <summary>
        /// The prefix only serves the message; the lookup uses the bare name. A field holding null
        /// counts as present and is left for the typed read to refuse.
        /// </summary>
        public JsonElement Require(JsonElement o, string name, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                throw Error(prefix + name, "missing");
            }

            return v;
        }

        /// <summary>
        /// Both bounds are allowed values.
        /// </summary>
        public int Int(JsonElement v, string field, int min, int max)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 2.5 or a value beyond 32 bits.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            {
                throw Error(field, "must be a whole number");
            }

            if (i < min || i > max)
            {
                throw Error(field, "must be from " + N(min) + " to " + N(max) + ", got " + N(i));
            }

            return i;
        }

        public float Float(JsonElement v, string field, float min, float max)
        {
            // A number too large for a double may come out as infinity, which the last test
            // refuses.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                throw Error(field, "must be a number");
            }

            // Narrowed before the range test, so the value compared is the one returned.
            var f = (float)d;
            if (f < min || f > max)
            {
                throw Error(field, "must be from " + F(min) + " to " + F(max) + ", got " + F(f));
            }

            return f;
        }

        /// <summary>
        /// GetString gives null only for a JSON null, which the kind test has already ruled out.
        /// </summary>
        public string Text(JsonElement v, string field) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(field, "must be text");

        /// <summary>
        /// Compares with each member's name by exact case. Enum.TryParse would also take numeric
        /// text such as "3", which this refuses.
        /// </summary>
        public T Enum<T>(JsonElement v, string field)
            where T : struct, Enum
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var name = v.GetString()!;
                foreach (var member in System.Enum.GetValues<T>())
                {
                    if (string.Equals(member.ToString(), name, StringComparison.Ordinal))
                    {
                        return member;
                    }
                }

                throw Error(field, "unknown " + typeof(T).Name + " '" + name + "'");
            }

            throw Error(field, "must be the name of a " + typeof(T).Name);
        }

        /// <summary>
        /// Copies the elements into a list so that callers can count and index them; they still
        /// depend on the open document.
        /// </summary>
        public List<JsonElement> Array(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Error(field, "must be a list");
            }

            return [.. v.EnumerateArray()];
        }

        public Vector2 Point(JsonElement v, string field)
        {
            // The kind test must come first, as GetArrayLength throws on anything but an array.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            {
                throw Error(field, "must be a point [x, y]");
            }

            // Each coordinate is named by its place, so a bad y in the third point of the first
            // road is reported as ROADS[0][2][1].
            var x = Float(v[0], field + "[0]", -100f, 100f);
            var y = Float(v[1], field + "[1]", -100f, 100f);
            return new Vector2(x, y);
        }
    }
}
