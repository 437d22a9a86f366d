/*
 * Checks the panel that counts a stack's items, with one row for raw items and one per cooked
 * food, and the icons those rows film with a camera rig. Make builds a live panel and an empty
 * stack; tests fill stackItems by hand, call UpdateItemsCount and read the rows back as text. Icon
 * textures and the rig counter are static in UI3DRenderer and so outlive a single icon. Tests
 * therefore call Clear first and compare rig counts with a number taken beforehand.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Tests;

public class ItemsCountTests
{
    /// <summary>
    /// The camera sits on a child, two units back, so code that looks for it has to search below
    /// the rig's root.
    /// </summary>
    private static SceneObject CamRig()
    {
        var rig = new SceneObject("IconRig");
        rig.Add<UI3DRendererCam>();
        rig.AddChild("Camera", new Vector3(0, 0, -2)).Add<Camera>();
        return rig;
    }

    /// <summary>
    /// The cooked row is only a template and is never added to the fixture, while the raw row is a
    /// live child of the panel that gets shown or hidden. That is why the panel still has one child
    /// when there is no cooked food.
    /// </summary>
    private static (GameFixture f, ItemsCount panel, ItemCount raw, Stack stack) Make()
    {
        var f = new GameFixture();
        var rowTemplate = new SceneObject("Row");
        var label = rowTemplate.Add<TextLabel>();
        var image = rowTemplate.Add<RawImage>();
        var icon = rowTemplate.Add<UI3DRenderer>(u => { u.rawImage = image; u.camPrefab = CamRig(); });
        var row = rowTemplate.Add<ItemCount>(r => { r.countText = label; r.UI3DRenderer = icon; });

        var panelObj = f.Create("Panel");
        var rawObj = panelObj.AddChild("RawRow");
        var rawLabel = rawObj.Add<TextLabel>();
        var raw = rawObj.Add<ItemCount>(r => r.countText = rawLabel);
        var panel = panelObj.Add<ItemsCount>(p => { p.rawCount = raw; p.itemCountPrefab = row; });
        var stack = f.Create("Back").Add<Stack>();
        return (f, panel, raw, stack);
    }

    private static StackItem Item(GameFixture f, ItemType type, string name) =>
        f.Create(name).Add<StackItem>(s => s.itemType = type);

    /// <summary>
    /// Joins the rows in the order itemCounts lists them, so the expected text depends on that
    /// order as well as on the counts.
    /// </summary>
    private static string Rows(ItemsCount panel) =>
        string.Join(",", panel.itemCounts.Select(kv => kv.Key + "=" + kv.Value.countText!.Text));

    /// <summary>
    /// The three burger names all trim to "Burger" and make one row of 3. Raw items are counted
    /// together whatever their names, and the coin appears in neither place.
    /// </summary>
    [Fact]
    public void RowsCountRawItemsAndEachCookedFoodByItsName()
    {
        var (f, panel, raw, stack) = Make();
        using (f)
        {
            UI3DRenderer.Clear();
            stack.stackItems.AddRange(new[]
            {
                Item(f, ItemType.Cooked, "Burger"), Item(f, ItemType.Raw, "Bun"), Item(f, ItemType.Cooked, "Burger (1)"),
                Item(f, ItemType.Cooked, "Fries"), Item(f, ItemType.Raw, "Bun (2)"), Item(f, ItemType.Cooked, "Burger(3)"),
                Item(f, ItemType.Coin, "Coin"),
            });
            int rigs = UI3DRenderer.num;
            panel.UpdateItemsCount(stack);
            Assert.True(raw.SceneObject.activeSelf);
            Assert.Equal("2", raw.countText!.Text);
            Assert.Equal("Burger=3,Fries=1", Rows(panel));
            Assert.Equal(2, UI3DRenderer.num - rigs); // one rig per food, shared by name

            // Leaves a single cooked Fries, so the burger row has to go and the raw row has to
            // hide at zero.
            stack.stackItems.RemoveAll(i => i.itemType != ItemType.Cooked || i.SceneObject.Name != "Fries");
            panel.UpdateItemsCount(stack);
            Assert.False(raw.SceneObject.activeSelf);
            Assert.Equal("Fries=1", Rows(panel));
            // The child count is read only after a frame has passed, so that the dropped burger
            // row has left the panel.
            f.Step();
            Assert.Equal(2, panel.SceneObject.Transform.ChildCount); // the raw row and the fries row

            stack.stackItems.Clear();
            stack.stackItems.Add(Item(f, ItemType.Cooked, "Burger"));
            panel.UpdateItemsCount(stack);
            Assert.Equal(2, UI3DRenderer.num - rigs); // re-created row reuses the shared texture
            stack.stackItems.Clear();
            stack.stackItems.Add(Item(f, ItemType.Coin, "Coin"));
            panel.UpdateItemsCount(stack);
            Assert.Equal("", Rows(panel));
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// Digits, brackets and spaces are cut from the end until another character stops it, so the 2
    /// in "Pizza2b" survives. A name made only of digits ends up as the empty key.
    /// </summary>
    [Theory]
    [InlineData("Burger (3)", "Burger")]
    [InlineData("Burger 12", "Burger")]
    [InlineData("Burger()  ", "Burger")]
    [InlineData("Pizza2b", "Pizza2b")]
    [InlineData("123", "")]
    public void TrimNumbersDropsTheNumberedEnding(string name, string key) => Assert.Equal(key, ItemsCount.TrimNumbers(name));

    /// <summary>
    /// The key decides and not the model: the second icon passes Fries under "Burger" and still
    /// shows the burger's texture.
    /// </summary>
    [Fact]
    public void IconsOfOneKeyShareOneTextureAndOneRig()
    {
        using var f = new GameFixture();
        UI3DRenderer.Clear();
        var first = new SceneObject("Burger");
        var other = new SceneObject("Fries");
        var a = f.Create("A").Add<UI3DRenderer>(u => { u.rawImage = u.SceneObject.Add<RawImage>(); u.camPrefab = CamRig(); });
        var b = f.Create("B").Add<UI3DRenderer>(u => { u.rawImage = u.SceneObject.Add<RawImage>(); u.camPrefab = CamRig(); });
        int rigs = UI3DRenderer.num;
        a.Setup(first, "Burger");
        b.Setup(other, "Burger");
        Assert.Equal(rigs + 1, UI3DRenderer.num);
        Assert.Same(a.rawImage!.Texture, b.rawImage!.Texture);
        var rt = (RenderTexture)a.rawImage.Texture!;
        Assert.Equal((256, 256, 16, RenderTextureFormat.ARGB32), (rt.Width, rt.Height, rt.DepthBits, rt.Format));
        var rig = a.uiRendCam!.Transform;
        // The count before Setup is also the new rig's slot: slot 0 stands at x = -100, slot 1 at
        // -105, which keeps the filmed models apart.
        Assert.Equal(new Vector3(-100 - 5 * rigs, 0, 0), rig.Position);
        var filmed = rig.Find("Burger")!;
        Assert.Equal(new Vector3(0, -0.25f, 0), filmed.LocalPosition);
        Assert.Same(rt, rig.SceneObject.GetComponentInChildren<Camera>()!.TargetTexture);
        Assert.Null(rig.Find("Fries")); // the first call decides what the key shows

        b.Setup(other, "");
        Assert.Equal(rigs + 2, UI3DRenderer.num); // an empty key never shares
        Assert.False(UI3DRenderer.uniqueRenderTextures.ContainsKey(""));
        UI3DRenderer.Clear();
        Assert.Empty(UI3DRenderer.uniqueRenderTextures);
        f.AssertNoErrors();
    }
}
