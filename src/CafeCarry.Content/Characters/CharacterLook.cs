using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Characters;

/// <summary>The colours and extras of one character model; equal looks share their meshes.</summary>
public readonly record struct CharacterLook(Color Skin, Color Hair, Color Shirt, Color Pants, Color Shoes, bool Apron = false, bool Cap = false)
{
    /// <summary>The main player: a cook in a white cap and apron over a red shirt.</summary>
    public static readonly CharacterLook Cook = new(Palette.SkinLight, Palette.HairBrown, Palette.Tomato, Palette.Charcoal, Palette.Ink, Apron: true, Cap: true);
    /// <summary>Hired staff: a mint uniform shirt and a cap, no apron, so they read apart from the cook and the guests.</summary>
    public static readonly CharacterLook Waiter = new(Palette.SkinTan, Palette.HairBlack, Palette.Mint, Palette.Ink, Palette.Ink, Cap: true);
    public static readonly CharacterLook Unloader = new(Palette.SkinDeep, Palette.HairBlack, Palette.Mint, Palette.Ink, Palette.Ink, Cap: true);
}
