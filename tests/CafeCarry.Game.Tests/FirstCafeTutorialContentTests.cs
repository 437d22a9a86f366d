using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Guidance;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's tutorial as built: its steps in the order the tutorial reads them, each marker where its step sends the cook.</summary>
public class FirstCafeTutorialContentTests
{
    private static (SceneObject Root, Tutorial Tutorial) Build()
    {
        var root = Cafe1.Build();
        return (root, root.GetComponentInChildren<Tutorial>(true)!);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));
    private static Transform Marker(Tutorial t, int step, int child = 0) => t.tutorialGOs[step].Transform.GetChild(child);

    private static UnlockArea AreaNamed(SceneObject root, string name) => root.Transform.FindDeep(name)!.SceneObject.GetComponent<UnlockArea>()!;

    [Fact]
    public void EveryStepHasAShortLineAndABobbingMarker()
    {
        var (root, tutorial) = Build();
        Assert.Equal(GuidanceBuilder.TutorialName, tutorial.SceneObject.Name);
        Assert.True(tutorial.SceneObject.activeSelf);
        Assert.Equal(Cafe1.Info.TutorialSteps.Count, tutorial.tutorialGOs.Count);
        Assert.True(tutorial.tutorialGOs.Count >= 8);
        // The label draws one line: at 0.4 of the font size a letter (the bold font measures nearer 0.35), the words must fit its panel.
        float room = GuidanceBuilder.TextSize.X - 40f;
        foreach (var step in tutorial.tutorialGOs)
        {
            Assert.True(step.Transform.IsChildOf(tutorial.Transform));
            var text = step.GetComponent<TutorialStep>()!.text;
            Assert.False(string.IsNullOrWhiteSpace(text), step.Name);
            Assert.True(text.Length * GuidanceBuilder.TextFontSize * 0.4f <= room, $"{step.Name}: \"{text}\" is too long for one glance");
            Assert.True(step.Transform.ChildCount >= 1, step.Name);
            var marker = step.Transform.GetChild(0);
            // The arrow turns toward the step object: it must stand on a marker, not at the cafe's origin.
            var last = step.Transform.GetChild(step.Transform.ChildCount - 1);
            Assert.True(FlatDistance(step.Transform.Position, last.Position) < 1e-3f, step.Name);
            Assert.NotNull(marker.SceneObject.GetComponent<TutArrow>());
            Assert.NotNull(marker.GetChild(0).SceneObject.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void MarkersStandWhereTheirStepsSendTheCook()
    {
        var (root, t) = Build();
        var station = AreaNamed(root, Cafe1.Info.Kitchen.Stations[0].Area.Name);
        Assert.Equal(GameNames.CookerUpgradableBurger, station.unlockedGO!.Name);

        // Step 1: marker 0 on the zone that opens the burger station, marker 1 on the other reporting zone.
        Assert.True(FlatDistance(Marker(t, 1, 0).Position, station.Transform.Position) < 0.5f);
        var other = root.GetComponentsInChildren<UnlockArea>(true).Where(a => a.reportToTutorial && a != station).ToList();
        Assert.Single(other);
        Assert.True(FlatDistance(Marker(t, 1, 1).Position, other[0].Transform.Position) < 0.5f);

        // Steps 2 to 4: the truck's pile, the cooker's raw pad, its cooked pad: within reach of each.
        var truckPile = root.GetComponentInChildren<Truck>(true)!.unloadedRawStack!.Transform.Position;
        Assert.True(FlatDistance(Marker(t, 2).Position, truckPile) < 2f);
        var cooker = root.GetComponentInChildren<Cooker>(true)!;
        Assert.True(FlatDistance(Marker(t, 3).Position, cooker.Transform.Find(KitchenBuilder.RawDropName)!.Position) < 0.6f);
        Assert.True(FlatDistance(Marker(t, 4).Position, cooker.Transform.Find(KitchenBuilder.CookedPickUpName)!.Position) < 0.6f);

        // Step 5 ends on arrival and steps 0 to 4 and 6 do not; every later step ends on arrival.
        for (int i = 0; i < t.tutorialGOs.Count; i++)
        {
            var trigger = Marker(t, i).SceneObject.GetComponent<Collider>();
            bool arrival = i == 5 || i >= 7;
            Assert.True(arrival == (trigger != null && trigger.IsTrigger), $"step {i}");
        }
    }
}
