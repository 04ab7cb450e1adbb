/*
 * Takes one of seven objects out of a list the engine keeps and checks that the other six stay in
 * order. The same test serves three lists: Cases pairs each list with a position, the test fills
 * the list and removes the member in the way that fits it, and Read returns the names left.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Tests.Core;

/// <summary>A member taken out of a long list (children, roots, drawn renderers) leaves the others in their order, wherever it stood.</summary>
public sealed class LongListRemovalTests : EngineTest
{
    private const int Members = 7;

    public static TheoryData<string, int> Cases()
    {
        var cases = new TheoryData<string, int>();
        // The positions are both ends, their neighbours and the middle: 0, 1, 3, 5 and 6, which
        // makes 15 cases.
        foreach (var list in new[] { "children", "roots", "renderers" })
            foreach (var at in new[] { 0, 1, 3, Members - 2, Members - 1 })
                cases.Add(list, at);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheOthersKeepTheirOrder(string list, int at)
    {
        var parent = new GameObject("parent").transform;
        var members = Enumerable.Range(0, Members).Select(i => new GameObject($"m{i}")).ToArray();
        foreach (var member in members)
        {
            if (list == "children") member.transform.SetParent(parent);
            if (list == "renderers") member.AddComponent<MeshRenderer>();
        }
        // Gives the "roots" case a new parent to move the member under, which takes it off the
        // root list without destroying it.
        var elsewhere = new GameObject("elsewhere").transform;

        var leaving = members[at];
        switch (list)
        {
            case "children": leaving.transform.SetParent(null); break;
            case "roots": leaving.transform.SetParent(elsewhere); break;
            default: leaving.SetActive(false); break;
        }

        // With at = 3 this is m0, m1, m2, m4, m5, m6.
        var expected = members.Where(m => m != leaving).Select(m => m.name).ToArray();
        Assert.Equal(expected, Read(list, parent));
    }

    /// <summary>
    /// The scene also holds "parent" and "elsewhere" as roots, so the roots are narrowed to names
    /// that start with 'm'.
    /// </summary>
    private static string[] Read(string list, Transform parent) => list switch
    {
        "children" => [.. parent.Children.Select(c => c.gameObject.name)],
        "roots" => [.. Enumerable.Range(0, SceneManager.GetActiveScene().rootCount).Select(i => SceneManager.GetActiveScene().GetRoot(i).name).Where(n => n.StartsWith('m'))],
        _ => [.. RenderWorld.meshRenderers.Select(r => r.gameObject.name)],
    };
}
