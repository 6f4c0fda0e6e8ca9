/*
 * Checks that the pictures the interface skin and the effects refer to by name can be found, that
 * a screen colour is matched to a button family, and that a skill effect plays out and destroys
 * itself. AskedFor builds the list of names, partly from EffectArt and the enums and partly by
 * hand, and feeds it to the first theory. A picture newly used by the skin is covered once its
 * name is in that list.
 */
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Art;

/// <summary>The drawn skin and effects: every picture they ask for is drawn, and they play without building per frame.</summary>
public sealed class SkinArtTests
{
    public static TheoryData<string> AskedFor()
    {
        // The set merges names that several sources give, so no case runs twice, and its ordinal
        // order keeps the case list stable.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var n in EffectArt.SpriteNames())
        {
            names.Add(n);
        }

        // Eight families in three states and two shapes make 48 names, such as button_green_hover
        // and round_green_hover.
        foreach (var family in new[] { "green", "blue", "orange", "red", "purple", "gold", "grey", "white" })
        {
            foreach (var state in new[] { "normal", "hover", "pressed" })
            {
                names.Add($"button_{family}_{state}");
                names.Add($"round_{family}_{state}");
            }
        }

        foreach (var n in new[]
        {
            "button_disabled", "round_disabled", "panel_navy", "panel_green", "panel_red", "panel_white", "panel_inset", "ribbon",
            "icon_heart", "coin", "gem", "star_yellow", "star_blue", "star_white", "star_empty", "star_slot", "tick", "lock",
            "icon_close", "icon_pause", "icon_speed", "icon_plus", "icon_info", "icon_back", "icon_next", "round_skills",
            "mode_button", "mode_button_chosen", "star_normal", "star_hard", "star_nightmate",
            "mode_normal", "mode_hard", "mode_nightmare", "burst_0", "burst_1", "burst_2",
        })
        {
            names.Add(n);
        }

        // Upgrade pictures are named by the enum's number, so value 3 needs upgrade_3_white and
        // upgrade_3_gray; renumbering UPGRADE would change which picture belongs to which upgrade.
        // Skills below go by the enum's name instead.
        foreach (var upgrade in Enum.GetValues<UPGRADE>())
        {
            names.Add($"upgrade_{(int)upgrade}_white");
            names.Add($"upgrade_{(int)upgrade}_gray");
        }

        foreach (var skill in Enum.GetValues<POWER_UP>().Where(s => s != POWER_UP.Null))
        {
            names.Add("skill_" + skill);
        }

        return [.. names];
    }

    [Theory]
    [MemberData(nameof(AskedFor))]
    public void Every_picture_the_skin_and_the_effects_ask_for_is_drawn(string name) =>
        Assert.NotNull(SvgSprites.Find(name));

    [Theory]
    [InlineData(90, 200, 90, "green")]
    [InlineData(80, 190, 90, "green")]
    [InlineData(235, 150, 60, "orange")]
    [InlineData(210, 90, 80, "red")]
    [InlineData(40, 200, 220, "white")]
    public void A_screen_colour_gets_the_nearest_skin_family_or_tints_the_white_one(byte r, byte g, byte b, string family)
    {
        var asked = Color.FromBytes(r, g, b);
        var (got, tint) = UiSkin.Family(asked);

        Assert.Equal(family, got);
        // A matched family is drawn as it is, with a white tint. When white is the answer, the
        // tint carries the asked colour: (40, 200, 220) gives white tinted with that same colour,
        // while (80, 190, 90) gives green untinted.
        Assert.Equal(family == "white" ? asked : Color.White, tint);
    }

    [Fact]
    public void A_skill_cast_grows_fades_and_removes_itself()
    {
        using var game = new TestGame(persistentObjects: false);
        var cast = GameObject.Instantiate(EffectArt.SkillCast(POWER_UP.freeze), System.Numerics.Vector3.Zero);
        cast.SetActive(true);
        var render = cast.GetComponentInChildren<Kestrelon.Engine.Rendering.SpriteRenderer>()!;
        game.Frames(2);
        // Size and alpha after two frames are the baseline for the later comparison, taken once
        // the effect has begun to run.
        var (scale, alpha) = (render.Transform.LocalScale.X, render.Color.A);
        Assert.Equal("cast_freeze", render.Sprite!.Name);

        // Life is in seconds and 60 frames make a second, so this goes to about 80% of the effect:
        // a life of 1 s gives 48 frames. The effect must still be there to be measured.
        game.Frames((int)(EffectArt.CastOf(POWER_UP.freeze).Life * 60 * 0.8));
        Assert.True(render.Transform.LocalScale.X > scale, "the frost wave spreads");
        Assert.True(render.Color.A < alpha, "and fades");

        // Thirty frames are half a second, which covers the last fifth of any life up to 2.5 s.
        game.Frames(30);
        Assert.False(cast.IsAlive);
    }
}
