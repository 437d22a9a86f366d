using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Characters;

/// <summary>A guest's look: the body's colours and, over them, a hat of its own colour.</summary>
public readonly record struct GuestLook(CharacterLook Body, HatStyle Hat = HatStyle.None, Color HatColour = default)
{
    /// <summary>
    /// The first cafe's guests: each its own skin, hair, clothes and hat, none in the cook's red or white cap,
    /// so a glance tells the guests from each other and from the cook.
    /// </summary>
    public static readonly IReadOnlyList<GuestLook> All = new[]
    {
        new GuestLook(new CharacterLook(Palette.SkinTan, Palette.HairBlack, Palette.Ocean, Palette.Sand, Palette.WoodDark), HatStyle.Beanie, Palette.Sunny),
        new GuestLook(new CharacterLook(Palette.SkinLight, Palette.HairBlond, Palette.Mint, Palette.Denim, Palette.Charcoal)),
        new GuestLook(new CharacterLook(Palette.SkinDeep, Palette.HairBlack, Palette.Sunny, Palette.Charcoal, Palette.White), HatStyle.SunHat, Palette.Sand),
        new GuestLook(new CharacterLook(Palette.SkinLight, Palette.Coral, Palette.Grape, Palette.Cream, Palette.Tomato)),
        new GuestLook(new CharacterLook(Palette.SkinTan, Palette.HairBrown, Palette.Bubblegum, Palette.Denim, Palette.Ink), HatStyle.Bowler, Palette.Charcoal),
    };
}
