/*
 * Checks how a component name in a scene file is matched to a type. The two SfTwin classes share a
 * simple name across two namespaces, and the private SfCounter competes with the public one used
 * by the other scene tests. One test loads a scene and looks at the component that was added; the
 * other expects Prepare to refuse a name that fits two public types.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Tests.Assets;

namespace Pellivar.Engine.Tests.Serialization.Other
{
    public sealed class SfTwin : MonoBehaviour;
}

namespace Pellivar.Engine.Tests.Serialization
{
    public sealed class SfTwin : MonoBehaviour;

    public sealed class SceneFileTypeNameTests : EngineTest
    {
        private readonly AssetFolder _assets;

        public SceneFileTypeNameTests() => _assets = new AssetFolder();

        /// <summary>Shares its simple name with a public component; private types give way.</summary>
        private sealed class SfCounter : MonoBehaviour;

        public override void Dispose()
        {
            _assets.Dispose();
            base.Dispose();
        }

        /// <summary>
        /// Inside this class a bare SfCounter means the private nested type, so the first row has
        /// to write Serialization.SfCounter to expect the public one.
        /// </summary>
        [Theory]
        [InlineData("SfCounter", typeof(Serialization.SfCounter))]
        [InlineData("Pellivar.Engine.Tests.Serialization.SfTwin", typeof(SfTwin))]
        [InlineData("Pellivar.Engine.Tests.Serialization.Other.SfTwin", typeof(Other.SfTwin))]
        public void A_component_is_found_by_its_simple_or_full_name(string name, Type expected)
        {
            // With three dollar signs only triple braces interpolate, so the JSON's own single and
            // double braces stay literal.
            var file = _assets.Write("Scenes/Names.json", $$$"""{"objects": [{"name": "A", "components": [{"{{{name}}}": {}}]}]}""");
            SceneManager.SetBuildList([new JsonSceneSource(file)]);
            SceneManager.LoadScene(0);
            Frames(1);

            // The object also has a Transform, which is filtered out so that the named component
            // must be the only one left.
            var component = Assert.Single(GameObject.Find("A")!.Components, c => c is not Transform);
            Assert.IsType(expected, component);
        }

        [Fact]
        public void A_simple_name_shared_by_two_public_components_asks_for_the_full_name()
        {
            var file = _assets.Write("Scenes/Names.json", """{"objects": [{"name": "A", "components": [{"SfTwin": {}}]}]}""");

            // Prepare alone raises the error, so an ambiguous name is refused before a scene is
            // built.
            var e = Assert.Throws<SceneFileException>(() => new JsonSceneSource(file).Prepare());

            Assert.Contains("ambiguous", e.Message);
            Assert.Contains(typeof(SfTwin).FullName!, e.Message);
            Assert.Contains(typeof(Other.SfTwin).FullName!, e.Message);
        }
    }
}
