using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Characters;

/// <summary>The colours and extras of one character model; equal looks share their meshes.</summary>
public readonly record struct CharacterLook(Color Skin, Color Hair, Color Shirt, Color Pants, Color Shoes, bool Apron = false, bool Cap = false)
{
    /// <summary>The main player: a cook in a white cap and apron over a red shirt.</summary>
    public static readonly CharacterLook Cook = new(Palette.SkinLight, Palette.HairBrown, Palette.Tomato, Palette.Charcoal, Palette.Ink, Apron: true, Cap: true);

    /// <summary>
    /// Guests: each its own skin, hair, shirt and trousers, none in the cook's red or white cap, so a glance
    /// tells the guests from each other and from the cook.
    /// </summary>
    public static readonly IReadOnlyList<CharacterLook> Guests = new[]
    {
        new CharacterLook(Palette.SkinTan, Palette.HairBlack, Palette.Ocean, Palette.Sand, Palette.WoodDark),
        new CharacterLook(Palette.SkinLight, Palette.HairBlond, Palette.Mint, Palette.Denim, Palette.Charcoal),
        new CharacterLook(Palette.SkinDeep, Palette.HairBlack, Palette.Sunny, Palette.Charcoal, Palette.White),
        new CharacterLook(Palette.SkinLight, Palette.Coral, Palette.Grape, Palette.Cream, Palette.Tomato),
        new CharacterLook(Palette.SkinTan, Palette.HairBrown, Palette.Bubblegum, Palette.Denim, Palette.Ink),
    };
}
