/*
 * Checks that ZombieModel.LookOf gives the same look for the same seed while a crowd of seeds
 * spreads over many looks, and that Build reuses a mesh between bodies with equal looks.
 */
using Duskholm.Content.Procedural;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Procedural;

public class ZombieLookTests
{
    [Fact]
    public void A_crowd_varies_in_skin_clothes_and_cut_and_a_seed_always_gives_the_same_body()
    {
        // Thirty fixed seeds from 7919 to 237570, so the counts below do not change from run to
        // run.
        var looks = Enumerable.Range(1, 30).Select(s => ZombieModel.LookOf(s * 7919)).ToList();
        Assert.True(looks.Select(l => (l.Skin, l.Shirt, l.Cut)).Distinct().Count() >= 20);
        Assert.True(looks.Select(l => l.Cut.SleeveL).Distinct().Count() == 3, "every sleeve length turns up");
        Assert.Contains(looks, l => l.Cut.ShortTrousers);
        Assert.Equal(ZombieModel.LookOf(42), ZombieModel.LookOf(42));

        Engine.Reset();
        var a = ZombieModel.Build(new SceneObject("A"), default, ZombieModel.LookOf(42));
        var b = ZombieModel.Build(new SceneObject("B"), default, ZombieModel.LookOf(42));
        // Same compares references: two bodies with one look must share a single arm mesh object,
        // not hold two equal copies.
        Assert.Same(a.ArmL.SceneObject.GetComponent<MeshRenderer>()!.Mesh, b.ArmL.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        // Eyes of their own, which the flashlight catches: brighter than any skin and faintly glowing.
        var eyes = a.Head.Find("Eyes")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(eyes.Color.R > 0.9f && eyes.Emission.R > 0);
    }
}
