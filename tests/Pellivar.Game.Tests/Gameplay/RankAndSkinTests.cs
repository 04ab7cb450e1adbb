/*
 * Checks the rank display and the way a stored skin is put on balls. The rank tests fill the
 * container first and then build a star panel or caption, which must pick up the existing state.
 * The skin tests build the transform tree that the code searches by name, store the skin number in
 * PlayerPrefs and call ChangeSkin directly, without the shop. The tree names and child order in
 * the helpers are therefore part of what is tested.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class RankPanelTests() : ContainerTest(target: 10)
{
    private RankStar RankStars()
    {
        return Make<RankStar>("RankStars", r =>
        {
            r.StarCount = Child(r.transform, "StarCount", rect: true).transform;
            for (var k = 0; k < 3; k++)
            {
                // Star reads child 0 of each holder, so Fill has to stay the holder's first child.
                // It starts full, which means that an expected 0 can only come from the panel
                // writing it.
                var holder = Child(r.StarCount, "Star" + (k + 1), rect: true);
                Child(holder.transform, "Fill", rect: true).AddComponent<Image>().fillAmount = 1f;
            }
            r.currScore = Child(r.transform, "Score", rect: true).AddComponent<Text>();
        });
    }

    private float Star(RankStar rank, int index) => rank.StarCount!.GetChild(index).GetChild(0).GetComponent<Image>()!.fillAmount;

    [Theory]
    [InlineData(6, 1f, 0f, 0f)]
    [InlineData(8, 1f, 1f, 0f)]
    [InlineData(11, 1f, 1f, 1f)]
    public void TheRankPanelTakesItsStarsFromTheFullGaugesAndShowsTheBallCount(int balls, float first, float second, float third)
    {
        InFlight();
        Arrive(balls);
        Frames(1);

        // The panel is made after the balls have arrived, so it has to read the present count and
        // gauges; it sees no arrival itself. With a target of 10, six balls fill one star, eight
        // fill two and eleven fill three.
        var rank = RankStars();
        Frames(1);

        Assert.Equal((first, second, third), (Star(rank, 0), Star(rank, 1), Star(rank, 2)));
        Assert.Equal(balls.ToString(System.Globalization.CultureInfo.InvariantCulture), rank.currScore!.text);
    }

    [Fact]
    public void TheRankCaptionNamesTheShownLevelNumber()
    {
        PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, 7);
        var caption = Make<RankUI>("Caption", r => r.text = r.gameObject.AddComponent<Text>());

        // No frame is run here, so the caption has to be written by the time Make returns.
        Assert.Equal("Level 7\ncomplete", caption.text!.text);
    }
}

public sealed class SkinTests() : CrowdTest(startingBalls: 0)
{
    private Transform StartingBall()
    {
        // Skin is the plain body and the children of Skins are the special ones. Skin n is shown
        // by child n - 1, so skin 3 shows child 2 and skin 0 shows none of them.
        var ball = Child(Crowd.balls!, "StartBall");
        var rotator = Child(ball.transform, "Rotator");
        Child(rotator.transform, "Skin");
        var skins = Child(rotator.transform, "Skins");
        for (var k = 0; k < 3; k++) Child(skins.transform, "Skin" + (k + 1)).AddComponent<MeshRenderer>();
        return ball.transform;
    }

    [Theory]
    [InlineData(0, true, -1)]
    [InlineData(1, false, 0)]
    [InlineData(3, false, 2)]
    public void TheStartingBallsWearTheStoredSkin(int skin, bool plainShown, int skinBodyShown)
    {
        // Eight materials cover indices 0 to 7, the range that MaterialIndex draws from for skins
        // below nine.
        for (var k = 0; k < 8; k++) Crowd.materials.Add(new Material(Pellivar.Engine.Mathematics.Color.White));
        var ball = StartingBall();
        PlayerPrefs.SetInt(GameKeys.CurrSkin, skin);

        Crowd.ChangeSkin();

        Assert.Equal(plainShown, ball.Find("Rotator/Skin")!.gameObject.activeSelf);
        var bodies = ball.Find("Rotator/Skins")!.Children;
        for (var k = 0; k < bodies.Count; k++) Assert.Equal(k == skinBodyShown, bodies[k].gameObject.activeSelf);
        // The material is drawn at random for these skins, so the test accepts any entry of the
        // list.
        if (skinBodyShown >= 0) Assert.Contains(bodies[skinBodyShown].GetComponent<MeshRenderer>()!.sharedMaterial, Crowd.materials);
    }

    [Theory]
    [InlineData(9, 1f)]
    [InlineData(4, 0.14f)]
    public void TheContainersDecorativeBallsTakeTheSkinsMeshAndForMostSkinsItsSize(int skin, float scale)
    {
        // Eleven entries are needed because skin 9 takes its mesh from index 9 but its material
        // index is skin + 1, that is 10.
        for (var k = 0; k <= 10; k++)
        {
            Crowd.skinsMesh.Add(new Mesh("Skin" + k));
            Crowd.materials.Add(new Material(Pellivar.Engine.Mathematics.Color.White));
        }
        var container = Make<FillTriger>("Container", c =>
        {
            var decoration = Child(Child(c.transform, "Decorations").transform, "Decoration");
            var body = Child(Child(decoration.transform, "Rotator").transform, "Skin");
            body.AddComponent<MeshFilter>();
            body.AddComponent<MeshRenderer>();
        });
        PlayerPrefs.SetInt(GameKeys.CurrSkin, skin);

        container.ChangeSkin();

        var skinBody = container.transform.GetChild(0).GetChild(0).Find("Rotator/Skin")!;
        Assert.Same(Crowd.skinsMesh[skin], skinBody.GetComponent<MeshFilter>()!.sharedMesh);
        // Skin 9 has no decoration size of its own, so the scale stays at 1; skin 4 is set to
        // 0.14.
        Assert.Equal(Vector3.One * scale, skinBody.localScale);
    }
}
