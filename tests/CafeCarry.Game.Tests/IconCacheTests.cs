using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

public class IconCacheTests
{
    /// <summary>
    /// Keys set up one after another ("|" clears the cache between two calls): how many rigs exist after
    /// each call. Rigs line up from x = -100, 5 apart, and the count never goes back.
    /// </summary>
    [Theory]
    [InlineData("Burger,Burger,Fries", new[] { 1, 1, 2 })]
    [InlineData(",,Burger", new[] { 1, 2, 3 })]             // empty keys never share
    [InlineData("Burger,|Burger,Burger", new[] { 1, 2, 2 })] // a cleared key films anew, at the next slot
    public void RigsAreSpawnedOnlyForKeysNotYetFilmed(string keys, int[] rigsAfter)
    {
        using var f = new GameFixture();
        var rig = DiningTestWorld.IconRig();
        var model = new SceneObject("Model");
        string[] calls = keys.Split(',');
        var seen = new List<UI3DRendererCam>();
        for (int i = 0; i < calls.Length; i++)
        {
            string key = calls[i];
            if (key.StartsWith('|'))
            {
                UI3DRenderer.Clear();
                key = key[1..];
            }
            var icon = f.Create("Icon" + i).Add<UI3DRenderer>(u => { u.rawImage = u.SceneObject.Add<RawImage>(); u.camPrefab = rig; });
            icon.Setup(model, key);
            Assert.Equal(rigsAfter[i], UI3DRenderer.num);
            Assert.NotNull(icon.rawImage!.Texture);
            if (icon.uiRendCam != null) seen.Add(icon.uiRendCam);
        }
        Assert.Equal(rigsAfter[^1], seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.Equal(new Vector3(-100 - 5 * i, 0, 0), seen[i].Transform.Position);
            var copy = seen[i].Transform.Find("Model")!;
            Assert.Equal(new Vector3(0, -0.25f, 0), copy.LocalPosition);
            Assert.True(MathX.Angle(MathX.Euler(0, 180, 0), copy.Rotation) < 0.01f);
        }
        f.AssertNoErrors();
    }
}
