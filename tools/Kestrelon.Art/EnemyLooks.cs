/*
 * Describes each enemy and boss as data, so that one set of drawing routines can paint them all. A
 * Look names a body plan through Family and carries colours, proportions and gear as init-only
 * properties whose defaults stand for a plain figure; the rows of EnemyLooks.All set just what
 * differs. EnemyParts picks a routine by Family and reads the properties that plan uses, so a
 * property that matters to one plan may have no effect on another. The colour constants are shared
 * between the rows and the drawing of weapons and crowns.
 */
namespace Kestrelon.Art;

/// <summary>The body plans enemies are drawn on; each kind is one of them in its own colours and gear.</summary>
internal enum Family
{
    Humanoid,
    Beast,
    Spider,
    Snail,
    Bug,
    Log,
    Airship,
}

/// <summary>
/// Bare comes first and so is the default of a look that sets no head. EnemyParts draws Skull, Wolf
/// and Ape with code of their own and sends the rest through the shared human head. Two values
/// reach past the head: Ape also changes hips, arms, torso and feet, and Zombie changes how the
/// arms are held while walking.
/// </summary>
internal enum Head
{
    Bare,
    Bandana,
    Hood,
    Helmet,
    HornedHelmet,
    ExecutionerHood,
    Imp,
    RedHair,
    GoldenMane,
    Skull,
    Wolf,
    Zombie,
    FeatherHat,
    Ape,
}

/// <summary>
/// None comes first and so is the default. It also selects the poses in which both arms strike
/// together, so giving a kind a weapon changes its attack as well as its hand. A new value needs a
/// case in EnemyParts.WeaponPart, since a weapon without one draws nothing.
/// </summary>
internal enum Weapon
{
    None,
    Sword,
    Knife,
    Axe,
    LongAxe,
    Club,
    WoodSword,
    Mace,
    Pitchfork,
    Staff,
    Greatsword,
    Tree,
    Scimitar,
}

/// <summary>
/// Wolf comes first, so a look that names no beast counts as a wolf. Bull and Ox share body size,
/// tail, hooves and head shape; the ox differs in its longer, capped horns.
/// </summary>
internal enum Beast
{
    Wolf,
    Bull,
    Bear,
    Ox,
}

/// <summary>How one kind looks: its body plan, size, colours and what it wears and carries.</summary>
internal sealed record Look(string Name, Family Family)
{
    /// <summary>Size against a small enemy (1 = about 0.5 world unit tall).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>
    /// Chooses extra or different drawing for some plans: a flying log becomes an upright oak, a
    /// spider gains spikes and an egg sac, a bear a collar, an ox a harness, and an airship a
    /// flatter balloon. Humanoids, bugs and snails are drawn the same with or without it.
    /// </summary>
    public bool Boss { get; init; }

    /// <summary>
    /// Worked out from the body plan, so it can't disagree with the drawing: the bug, log and
    /// airship plans fly, and the four others walk.
    /// </summary>
    public bool Flies => Family is Family.Bug or Family.Log or Family.Airship;

    /// <summary>Skin, or fur, shell or wood: the colour of the body itself.</summary>
    public string Skin { get; init; } = "#f0c49a";

    /// <summary>Clothes, armour or the main colour of a beast, spider or balloon.</summary>
    public string Main { get; init; } = "#8a5a3a";

    /// <summary>Trousers, belly, legs or trim.</summary>
    public string Second { get; init; } = "#5a4a3a";

    /// <summary>A small bright mark: a bandana, a shield's boss, a spider's pattern, a flag.</summary>
    public string Accent { get; init; } = "#c8423a";

    /// <summary>
    /// Used for blades, helmets and, darkened by 0.35, the belt of an armoured figure. The body
    /// armour itself is painted in Main.
    /// </summary>
    public string Metal { get; init; } = "#b8c2cc";

    public string Boots { get; init; } = "#4e3524";

    /// <summary>
    /// The pupil of a plain eye. It isn't seen when Glow lights the eye or the figure is dead,
    /// because the eye is then drawn another way.
    /// </summary>
    public string Eye { get; init; } = SvgWriter.Ink;

    /// <summary>Eyes that glow in this colour (the undead, the shadow twin, the mothers).</summary>
    public string? Glow { get; init; }

    public Head Head { get; init; }

    public Weapon Weapon { get; init; }

    /// <summary>The shield's face colour, or none.</summary>
    public string? Shield { get; init; }

    /// <summary>
    /// Null means no cape. A Hood head takes this colour too and falls back to Main when there is
    /// no cape.
    /// </summary>
    public string? Cape { get; init; }

    /// <summary>
    /// Puts a gold crown on a humanoid, bug or oak; on a boss spider it turns the ridge of spikes
    /// gold instead. Beasts, snails and airships ignore it.
    /// </summary>
    public bool Crown { get; init; }

    /// <summary>Width of the torso against a plain one; above 1.3 it is a belly.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>
    /// Draws limbs and ribs as strokes in the Skin colour, with no clothes, belt or armour over
    /// them. It doesn't change the head, so a skeleton needs Head.Skull as well.
    /// </summary>
    public bool Bones { get; init; }

    /// <summary>
    /// On a humanoid, a plate line and crest on the chest and a metal belt; on an airship, cannons,
    /// rivets and a larger flag. Other plans don't read it.
    /// </summary>
    public bool Armour { get; init; }

    public Beast Beast { get; init; }

    /// <summary>
    /// Read for wolves, whose horns take the Accent colour. A bull or ox is drawn with horns
    /// whatever this says.
    /// </summary>
    public bool Horns { get; init; }

    /// <summary>Spiders: 0 plain, 1 spots, 2 hourglass, 3 stripes.</summary>
    public int Pattern { get; init; }
}

/// <summary>Every enemy kind of the game, in the order of the kind enumeration.</summary>
internal static class EnemyLooks
{
    /// <summary>
    /// Named colours keep rows and gear in step: a change to Iron, for instance, recolours the two
    /// armoured bandits, the snail's shell and two of the wolf soldiers at once.
    /// </summary>
    private const string Leather = "#7a5232";
    private const string Wood = "#a8763e";
    private const string Iron = "#8e98a6";
    private const string Gold = "#f0c030";
    private const string Bone = "#ece6d2";

    /// <summary>
    /// Regular kinds have a Scale from 0.85 to 1.3 and bosses from 2.0 to 2.6. A row leaves out
    /// what it takes from the defaults of Look: enemy_wofl_gray sets no Scale, Accent or Weapon and
    /// so gets 1, the default accent and None. Glow stays null unless a row sets it, and the plans
    /// then draw plain eyes or, for magic wisps, use a fallback colour.
    /// </summary>
    public static readonly Look[] All =
    [
        new("enemy_bad", Family.Humanoid) { Scale = 0.85f, Head = Head.Imp, Skin = "#e0543c", Main = "#6a3a8a", Second = "#4a2a60", Weapon = Weapon.Pitchfork, Metal = "#c0c6cc" },
        new("enemy_bandit_with_axe", Family.Humanoid) { Head = Head.Bandana, Accent = "#c8423a", Main = "#8a5a34", Second = "#4e4438", Weapon = Weapon.Axe, Bulk = 1.15f },
        new("enemy_bandit_with_knife", Family.Humanoid) { Head = Head.Bandana, Accent = "#3a70c8", Main = "#6e7a4a", Second = "#4a4030", Weapon = Weapon.Knife, Scale = 0.95f },
        new("enemy_bandit_with_sword", Family.Humanoid) { Head = Head.Bandana, Accent = "#e0a030", Main = "#8a4a3a", Second = "#3e3e4a", Weapon = Weapon.Sword },
        new("enemy_bandit_with_woodden_mace", Family.Humanoid) { Head = Head.Bandana, Accent = "#7a9a3a", Main = "#a06a40", Second = "#5a4a34", Weapon = Weapon.Club },
        new("enemy_bandit_with_woodden_sword", Family.Humanoid) { Head = Head.Bandana, Accent = "#d07ab0", Main = "#b08a5a", Second = "#6a5a40", Weapon = Weapon.WoodSword, Scale = 0.92f },
        new("enemy_bandit_with_mace", Family.Humanoid) { Head = Head.Helmet, Main = Iron, Second = "#4e4438", Weapon = Weapon.Mace, Armour = true, Bulk = 1.2f, Scale = 1.08f, Accent = "#c8423a" },
        new("enemy_bone", Family.Humanoid) { Head = Head.Skull, Bones = true, Skin = Bone, Main = Bone, Second = Bone, Weapon = Weapon.Sword, Metal = "#a8a496", Glow = "#ff5a3a" },
        new("enemy_bug", Family.Bug) { Main = "#3aa86a", Second = "#1e5a44", Accent = "#e8e060", Skin = "#243c34" },
        new("enemy_executioner", Family.Humanoid) { Head = Head.ExecutionerHood, Main = "#3a3440", Second = "#2a2630", Skin = "#d8a880", Weapon = Weapon.LongAxe, Bulk = 1.35f, Scale = 1.3f, Accent = "#8a1e1e" },
        new("enemy_fat_man", Family.Humanoid) { Head = Head.Bare, Skin = "#f2b890", Main = "#e6dcc4", Second = "#6a5038", Bulk = 1.75f, Scale = 1.3f, Weapon = Weapon.None, Accent = "#a04030" },
        new("enemy_mercenary_green", Family.Humanoid) { Head = Head.Hood, Main = "#3e8a48", Second = "#4a4030", Cape = "#2e6a38", Weapon = Weapon.Sword, Accent = "#e0c060" },
        new("enemy_mercenary_red_hair", Family.Humanoid) { Head = Head.RedHair, Main = "#6a4a8a", Second = "#3a3040", Cape = "#a8322a", Weapon = Weapon.Sword, Accent = "#f04a2a", Scale = 1.05f },
        new("enemy_red_bull", Family.Beast) { Beast = Beast.Bull, Main = "#c83a2a", Second = "#8a2418", Skin = "#f0e0c0", Horns = true, Scale = 1.3f, Accent = Gold },
        new("enemy_snail", Family.Snail) { Main = Iron, Second = "#5e6878", Skin = "#b8a070", Accent = "#d8a040", Scale = 1.15f },
        new("enemy_spide_blue", Family.Spider) { Main = "#3a6ad0", Second = "#22408a", Accent = "#a0e0ff", Pattern = 1, Scale = 1.1f },
        new("enemy_spide_gray", Family.Spider) { Main = "#8a8e98", Second = "#555a66", Accent = "#d0d4dc", Pattern = 0, Scale = 1.15f },
        new("enemy_spide_red", Family.Spider) { Main = "#c8342a", Second = "#7a1a18", Accent = "#ffd040", Pattern = 2, Scale = 1.1f },
        new("enemy_spide_yellow", Family.Spider) { Main = "#e8c030", Second = "#9a7a14", Accent = "#3a2a10", Pattern = 3, Scale = 1.2f },
        new("enemy_the_dead", Family.Humanoid) { Head = Head.Zombie, Skin = "#8ab87a", Main = "#6a6a8a", Second = "#4a4a5a", Weapon = Weapon.None, Glow = "#e8ff80" },
        new("enemy_wofl_blue", Family.Beast) { Beast = Beast.Wolf, Main = "#4a7ac8", Second = "#2a4a8a", Skin = "#c8dcf0" },
        new("enemy_wofl_gray", Family.Beast) { Beast = Beast.Wolf, Main = "#8a8e96", Second = "#5a5e66", Skin = "#dcdce0" },
        new("enemy_wofl_green", Family.Beast) { Beast = Beast.Wolf, Main = "#5aa04a", Second = "#33682e", Skin = "#d0e8b8" },
        new("enemy_wofl_horn_blue", Family.Beast) { Beast = Beast.Wolf, Horns = true, Main = "#3a62b8", Second = "#22407a", Skin = "#c8dcf0", Accent = "#f0e6c8", Scale = 1.1f },
        new("enemy_wofl_horn_gray", Family.Beast) { Beast = Beast.Wolf, Horns = true, Main = "#767a84", Second = "#4a4e58", Skin = "#dcdce0", Accent = "#f0e6c8", Scale = 1.1f },
        new("enemy_wofl_horn_green", Family.Beast) { Beast = Beast.Wolf, Horns = true, Main = "#4a8a3e", Second = "#2a5a26", Skin = "#d0e8b8", Accent = "#f0e6c8", Scale = 1.1f },
        new("enemy_wofl_soldier_blue", Family.Humanoid) { Head = Head.Wolf, Skin = "#4a7ac8", Main = Iron, Second = "#2a3a5a", Shield = "#3a62b8", Weapon = Weapon.Sword, Armour = true, Accent = "#e0e8f0" },
        new("enemy_wofl_soldier_gray", Family.Humanoid) { Head = Head.Wolf, Skin = "#8a8e96", Main = Iron, Second = "#3a3e46", Shield = "#6a6e78", Weapon = Weapon.Axe, Armour = true, Accent = "#e0e8f0" },
        new("enemy_wofl_soldier_green", Family.Humanoid) { Head = Head.Wolf, Skin = "#5aa04a", Main = "#c8a040", Second = "#2e4a2a", Shield = "#3e8a38", Weapon = Weapon.Sword, Armour = true, Accent = Gold, Scale = 1.25f, Cape = "#a83a2a" },
        new("enemy_soldier_axe", Family.Humanoid) { Head = Head.Helmet, Main = "#8a3a34", Second = "#3e3a40", Metal = "#c0c8d2", Weapon = Weapon.LongAxe, Armour = true, Accent = "#e0c060" },
        new("enemy_soldier_sword", Family.Humanoid) { Head = Head.Helmet, Main = "#34508a", Second = "#3e3a40", Shield = "#c8423a", Weapon = Weapon.Sword, Armour = true, Accent = Gold },
        new("enemy_flying_wood", Family.Log) { Main = "#8a5a30", Second = "#5a3a1e", Skin = "#d8b07a", Accent = "#7ac850", Glow = "#b8ff7a" },
        new("enemy_airship", Family.Airship) { Main = "#d8a04a", Second = "#8a4a2a", Accent = "#c8423a", Skin = Wood, Scale = 1.3f },
        new("boss_bad", Family.Humanoid) { Boss = true, Scale = 2.1f, Head = Head.Imp, Skin = "#e0543c", Main = "#7a3a9a", Second = "#4a2a60", Crown = true, Cape = "#b83040", Weapon = Weapon.Pitchfork, Metal = Gold, Bulk = 1.3f },
        new("boss_bear", Family.Beast) { Boss = true, Scale = 2.1f, Beast = Beast.Bear, Main = "#7a5236", Second = "#4e3220", Skin = "#c8a078", Accent = "#c0c6cc" },
        new("boss_bone", Family.Humanoid) { Boss = true, Scale = 2.3f, Head = Head.Skull, Bones = true, Skin = Bone, Main = Bone, Second = Bone, Weapon = Weapon.Greatsword, Metal = "#9aa2b0", Glow = "#50e0ff", Crown = true, Cape = "#3a2a5a" },
        new("boss_kingkong", Family.Humanoid) { Boss = true, Scale = 2.2f, Head = Head.Ape, Skin = "#5e4c44", Main = "#54443c", Second = "#3e322c", Weapon = Weapon.None, Bulk = 1.7f, Accent = "#d0b09a" },
        new("boss_sung_bo", Family.Beast) { Boss = true, Scale = 2.1f, Beast = Beast.Ox, Main = "#5a4a40", Second = "#3a2e28", Skin = "#f0e2c4", Horns = true, Accent = "#c0c6cc" },
        new("boss_toc_vang", Family.Humanoid) { Boss = true, Scale = 2.1f, Head = Head.GoldenMane, Main = "#b8322a", Second = "#3a2a2a", Armour = true, Metal = Gold, Weapon = Weapon.Greatsword, Cape = "#6a1a1a", Bulk = 1.25f, Glow = "#fff0a0" },
        new("boss_ariship", Family.Airship) { Boss = true, Scale = 2.6f, Main = "#5a5e6a", Second = "#2e2a30", Accent = "#c8242a", Skin = "#6a4a34", Armour = true },
        new("boss_bad_black", Family.Humanoid) { Boss = true, Scale = 2.1f, Head = Head.Imp, Skin = "#3a3046", Main = "#1e1a28", Second = "#141018", Crown = true, Cape = "#5a2a8a", Weapon = Weapon.Pitchfork, Metal = "#8a60d0", Glow = "#c070ff", Bulk = 1.3f },
        new("boss_bandit_with_sword", Family.Humanoid) { Boss = true, Scale = 2.1f, Head = Head.FeatherHat, Accent = "#e0a030", Main = "#7a2e2a", Second = "#2e2e3a", Weapon = Weapon.Scimitar, Cape = "#3a3a4a", Bulk = 1.25f },
        new("boss_bandit_with_woodden_mace", Family.Humanoid) { Boss = true, Scale = 2.3f, Head = Head.Bandana, Accent = "#6a8a2a", Main = "#9a6a40", Second = "#4e4030", Weapon = Weapon.Tree, Bulk = 1.6f, Skin = "#e0a878" },
        new("boss_flying_wood", Family.Log) { Boss = true, Scale = 2.0f, Main = "#7a4e2a", Second = "#4e321a", Skin = "#d0a470", Accent = "#4e9a3a", Glow = "#c8ff60", Crown = true },
        new("boss_spide_blue", Family.Spider) { Boss = true, Scale = 2.5f, Main = "#3a5ac8", Second = "#1e2e7a", Accent = "#a0e0ff", Pattern = 1, Glow = "#80f0ff" },
        new("boss_spide_red", Family.Spider) { Boss = true, Scale = 2.5f, Main = "#c02a24", Second = "#6a1412", Accent = "#ffd040", Pattern = 2, Glow = "#ffa040" },
        new("boss_the_dead", Family.Humanoid) { Boss = true, Scale = 2.2f, Head = Head.Zombie, Skin = "#7aa86a", Main = "#3a2e4a", Second = "#2a2236", Cape = "#2a4a3a", Crown = true, Weapon = Weapon.Staff, Glow = "#b8ff60", Metal = "#a8b0a0", Bulk = 1.3f },
        new("boss_bandit_with_mace", Family.Humanoid) { Boss = true, Scale = 2.3f, Head = Head.HornedHelmet, Main = Iron, Second = "#3e3a40", Armour = true, Weapon = Weapon.Mace, Bulk = 1.5f, Metal = "#a8b2be", Accent = "#c8423a", Glow = "#ffb040" },
        new("boss_bug", Family.Bug) { Boss = true, Scale = 2.4f, Main = "#a03ab8", Second = "#4a1a60", Accent = "#ffd040", Skin = "#2a1a34", Crown = true },
        new("boss_spide_yellow", Family.Spider) { Boss = true, Scale = 2.6f, Main = "#e8b828", Second = "#8a6410", Accent = "#3a2a10", Pattern = 3, Glow = "#ff6030", Crown = true },
    ];

    /// <summary>
    /// Public names for the colours that EnemyParts paints with directly, as for sword grips,
    /// wooden shafts and crowns; Iron and Bone stay private since the rows alone use them.
    /// </summary>
    public const string LeatherColour = Leather;
    public const string WoodColour = Wood;
    public const string GoldColour = Gold;
}
