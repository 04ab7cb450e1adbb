/*
 * Checks that Resources finds files by a path without extension and turns them into text, images,
 * data objects or templates, and what it reports when it cannot. The constructor sets up an
 * AssetFolder, and each test writes its files there before it loads them. Resource takes a path
 * relative to the resources root, while Write needs the "Resources/" prefix spelled out. The
 * nested types are the targets that the JSON and the custom loader fill in, and Bitmap2x2 builds
 * image bytes in memory, so the tests here need no stored image.
 */
using System.Numerics;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tests.Assets;

public sealed class ResourcesTests : EngineTest
{
    private readonly AssetFolder _assets;

    public ResourcesTests() => _assets = new AssetFolder();

    /// <summary>
    /// The folder goes first, while the engine state that base.Dispose tears down is still there.
    /// </summary>
    public override void Dispose()
    {
        _assets.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Inside this class the name hides System.Environment. The JSON below gives its value by
    /// member name, "Production", not by number.
    /// </summary>
    public enum Environment { Development, Production }

    /// <summary>
    /// The initializers are the defaults that a data file may leave out. A field without one, such
    /// as key, stays null unless the file names it.
    /// </summary>
    public sealed class ServerSettings
    {
        public string host = "localhost";
        public int port = 80;
        public Environment environment = Environment.Development;
        public List<Endpoint> endpoints = [];
        public Color tint = Color.White;
        public TextAsset? key;
    }

    public sealed class Endpoint
    {
        public string name = "";
        public float timeout = 10;
    }

    /// <summary>An asset type of another system, loaded through the registry.</summary>
    public sealed class Tune(string notes)
    {
        public string Notes { get; } = notes;
    }

    /// <summary>
    /// Awake leaves a trace in awoke, which lets a test tell a dormant template from a live copy.
    /// </summary>
    public sealed class Spinner : MonoBehaviour
    {
        public float speed;
        public bool awoke;
        public override void Awake() => awoke = true;
    }

    [Fact]
    public void Text_assets_give_text_and_bytes_of_any_file()
    {
        _assets.Resource("Security/PwdKey.xml", "<RSAKeyValue>k</RSAKeyValue>");
        // 255 cannot occur in valid UTF-8, so these bytes would not survive a detour through text
        // decoding.
        _assets.Write("Resources/Data/blob.bytes", [0, 1, 2, 255]);

        Assert.Equal("<RSAKeyValue>k</RSAKeyValue>", Resources.Load<TextAsset>("Security/PwdKey")!.text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Resources.Load<TextAsset>("Data/blob")!.bytes);
    }

    [Fact]
    public void A_data_asset_sets_the_fields_it_names_and_keeps_the_defaults_of_the_others()
    {
        _assets.Resource("Security/Key.txt", "public key");
        _assets.Resource("Config/Server.json", """
            {
              // Only what differs from the defaults.
              "port": 8443,
              "environment": "Production",
              "endpoints": [{"name": "list", "timeout": 2.5}, {"name": "click"}],
              "tint": "#FF000080",
              "key": {"asset": "Security/Key"}
            }
            """);

        var settings = Resources.Load<ServerSettings>("Config/Server")!;

        Assert.Equal("localhost", settings.host);
        Assert.Equal(8443, settings.port);
        Assert.Equal(Environment.Production, settings.environment);
        // The second endpoint gives no timeout, so defaults hold inside list elements too: "click"
        // keeps 10.
        Assert.Equal([("list", 2.5f), ("click", 10f)], settings.endpoints.Select(e => (e.name, e.timeout)));
        // The last two hex digits are alpha: 0x80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), settings.tint);
        Assert.Equal("public key", settings.key!.text);
        // A second load returns the same instance, so a change made to a loaded data asset is seen
        // by everyone who loads that path.
        Assert.Same(settings, Resources.Load<ServerSettings>("Config/Server"));
    }

    [Fact]
    public void Images_decode_to_rgba_rows_from_the_top()
    {
        // A 2 x 2 bitmap; the file stores the bottom row first.
        _assets.Write("Resources/Sprites/Dots.bmp", Bitmap2x2(topLeft: (255, 0, 0), topRight: (0, 255, 0), bottomLeft: (0, 0, 255), bottomRight: (255, 255, 255)));

        var image = Resources.Load<ImageData>("Sprites/Dots")!;

        Assert.Equal((2, 2), (image.width, image.height));
        // Red, green, blue, white, each with alpha 255 added because the bitmap has none. The
        // decoder must both flip the rows and turn BGR into RGB to get this order.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, image.rgba);
    }

    [Fact]
    public void A_template_is_built_once_outside_every_scene_and_its_copies_run()
    {
        _assets.Resource("Templates/Wheel.json", """
            {"name": "Wheel", "position": [1, 2, 3], "components": [{"Spinner": {"speed": 90}}],
             "children": [{"name": "Rim"}]}
            """);

        var template = Resources.Load<GameObject>("Templates/Wheel")!;
        // Gives the engine two frames in which it could wake the template, so that the awoke check
        // below means something.
        Frames(2);

        Assert.Same(template, Resources.Load<GameObject>("Templates/Wheel"));
        Assert.Null(template.Scene);
        Assert.False(template.GetComponent<Spinner>()!.awoke);
        // No frame runs between this call and the asserts, so Awake has to run within Instantiate
        // itself.
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.GetComponent<Spinner>()!.awoke);
        Assert.Equal(90, copy.GetComponent<Spinner>()!.speed);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.NotNull(copy.transform.Find("Rim"));
    }

    [Fact]
    public void Registered_loaders_serve_their_type_and_others_are_refused_with_the_type_named()
    {
        // Returning null tells the registry that this request has no matching file; the loader's
        // result type, Tune, is the type it serves.
        Resources.RegisterLoader(request => request.FindFile(".tune") is { } file ? new Tune(File.ReadAllText(file)) : null);
        _assets.Resource("Audio/Coin.tune", "C E G");

        Assert.Equal("C E G", Resources.Load<Tune>("Audio/Coin")!.Notes);
        // The file exists, so the refusal comes from the requested type and not from the path. It
        // is an exception, unlike the null that Load gives for a missing file.
        var e = Assert.Throws<AssetException>(() => Resources.Load<Spinner>("Audio/Coin"));
        Assert.Contains("Audio/Coin", e.Message);
        Assert.Contains(nameof(Spinner), e.Message);
    }

    [Fact]
    public void A_missing_asset_is_none_with_a_warning_or_an_error_that_names_the_path()
    {
        Assert.Null(Resources.Load<GameObject>("Prefab/UIPanel/Missing"));
        // Single fails on zero or several warnings, so one failed load must log exactly one.
        Assert.Contains("Prefab/UIPanel/Missing", Assert.Single(LogLines.Messages(LogLevel.Warning)));

        var e = Assert.Throws<AssetNotFoundException>(() => Resources.Require<TextAsset>("Config/Nothing"));
        Assert.Equal("Config/Nothing", e.AssetPath);
        Assert.Contains("Config/Nothing", e.Message);
    }

    /// <summary>
    /// Each row holds the type to load, the file, its content and a fragment the message must
    /// contain. "Server.json:2" checks the line number: the value missing after "host" comes after
    /// the line break. In the Loop row the child names the template's own path, which would recurse
    /// without end if it were not detected.
    /// </summary>
    [Theory]
    [InlineData(typeof(ServerSettings), "Config/Server.json", "{\"port\": \"eighty\"}", "Server.json:1")]
    [InlineData(typeof(ServerSettings), "Config/Server.json", "{\"prot\": 80}", "no field \"prot\"")]
    [InlineData(typeof(ServerSettings), "Config/Server.json", "{\"port\": 80,\n \"host\": }", "Server.json:2")]
    [InlineData(typeof(GameObject), "Templates/Broken.json", "{\"name\": \"Broken\", \"components\": [{\"NoSuchThing\": {}}]}", "NoSuchThing")]
    [InlineData(typeof(ImageData), "Sprites/Bad.png", "not an image", "Bad.png")]
    [InlineData(typeof(GameObject), "Templates/Many.json", "{\"name\": \"M\", \"repeat\": {\"count\": 2}}", "cannot repeat")]
    [InlineData(typeof(GameObject), "Templates/Loop.json", "{\"name\": \"L\", \"children\": [{\"template\": \"Templates/Loop\"}]}", "refers to itself")]
    public void A_broken_asset_is_an_error_that_names_the_file_and_the_problem(Type type, string file, string content, string expected)
    {
        _assets.Resource(file, content);
        // Cuts the extension to get the load path: "Config/Server.json" becomes "Config/Server".
        var path = file[..file.LastIndexOf('.')];

        // ThrowsAny also accepts subclasses of AssetException, where Throws demands the exact
        // type.
        var e = Assert.ThrowsAny<AssetException>(() => Resources.Load(path, type));

        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// "Config/../../outside" goes down one folder and up two, so it ends above the root although
    /// it starts with an ordinary folder name.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("Config/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_leave_the_resources_folder_are_refused(string path) =>
        Assert.Throws<AssetException>(() => Resources.Load<TextAsset>(path));

    /// <summary>
    /// Builds an uncompressed 24-bit BMP of 70 bytes: 54 bytes of headers and two rows of 8.
    /// BinaryWriter writes little-endian, as the format requires, and the casts to byte and short
    /// set the field widths, so dropping one would shift everything after it.
    /// </summary>
    private static byte[] Bitmap2x2((byte R, byte G, byte B) topLeft, (byte R, byte G, byte B) topRight, (byte R, byte G, byte B) bottomLeft, (byte R, byte G, byte B) bottomRight)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        const int rowBytes = 8; // 2 pixels x 3 bytes, padded to 4
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(54 + rowBytes * 2); w.Write(0); w.Write(54);
        // A positive height means that the rows are stored from the bottom up, which is why the
        // loop below starts with the bottom pair.
        w.Write(40); w.Write(2); w.Write(2); w.Write((short)1); w.Write((short)24); w.Write(0); w.Write(rowBytes * 2);
        w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        foreach (var (left, right) in new[] { (bottomLeft, bottomRight), (topLeft, topRight) })
        {
            w.Write(left.B); w.Write(left.G); w.Write(left.R);
            w.Write(right.B); w.Write(right.G); w.Write(right.R);
            // Two pixels take 6 bytes; these two fill the row up to the required multiple of 4.
            w.Write((short)0);
        }
        return s.ToArray();
    }
}
