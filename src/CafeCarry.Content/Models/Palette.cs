using CafeCarry.Engine;

namespace CafeCarry.Content.Models;

/// <summary>The game's bright, friendly colours; every model picks from here so the cafes look of a piece.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.FromHex(0xFFF4DE);
    public static readonly Color Sand = Color.FromHex(0xF3D9A4);
    public static readonly Color Wood = Color.FromHex(0xD9A066);
    public static readonly Color WoodDark = Color.FromHex(0xA86B3C);
    public static readonly Color FloorLight = Color.FromHex(0xF7E7C6);
    public static readonly Color FloorDark = Color.FromHex(0xEBCF9E);
    public static readonly Color Wall = Color.FromHex(0xFFD6A5);
    public static readonly Color WallTrim = Color.FromHex(0xFF9F80);
    public static readonly Color Tomato = Color.FromHex(0xFF5A5F);
    public static readonly Color Coral = Color.FromHex(0xFF8C69);
    public static readonly Color Sunny = Color.FromHex(0xFFD23F);
    public static readonly Color Mint = Color.FromHex(0x5ED6A0);
    public static readonly Color Leaf = Color.FromHex(0x7BC950);
    public static readonly Color Sky = Color.FromHex(0x5BC0EB);
    public static readonly Color Ocean = Color.FromHex(0x3A86FF);
    public static readonly Color Grape = Color.FromHex(0x9B5DE5);
    public static readonly Color Bubblegum = Color.FromHex(0xF15BB5);
    public static readonly Color Steel = Color.FromHex(0xB8C4D6);
    public static readonly Color Charcoal = Color.FromHex(0x3D405B);
    public static readonly Color Ink = Color.FromHex(0x22223B);
    public static readonly Color White = Color.FromHex(0xFFFFFF);
    public static readonly Color SkinLight = Color.FromHex(0xFFD7B5);
    public static readonly Color SkinTan = Color.FromHex(0xE8B48A);
    public static readonly Color SkinDeep = Color.FromHex(0xA8714F);
    public static readonly Color HairBrown = Color.FromHex(0x6B4226);
    public static readonly Color HairBlack = Color.FromHex(0x2B2B2B);
    public static readonly Color HairBlond = Color.FromHex(0xF2C14E);
    public static readonly Color Denim = Color.FromHex(0x4A6FA5);
    public static readonly Color Shadow = new(0.1f, 0.08f, 0.15f, 0.28f);
    /// <summary>Every raw patty (crate, truck pile, HUD badge) shares this, so the player learns one colour for "raw".</summary>
    public static readonly Color RawPatty = Color.FromHex(0xF2708F);
    public static readonly Color RawPattyRim = Color.FromHex(0xC94F6D);
    /// <summary>Behind a price label: dark enough that white figures read over the floor pads under it.</summary>
    public static readonly Color LabelDisc = new(0.16f, 0.15f, 0.27f, 0.62f);
    public static readonly Color Coin = Color.FromHex(0xFFC93C);
    public static readonly Color HudPanel = new(1f, 1f, 1f, 0.85f);
}
