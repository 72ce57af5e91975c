/*
 * Shows how a new object kind plugs into level files, using a key that must link to an exit. The
 * registered function runs while the level is read, checking fields and links, and returns a
 * builder that runs later and makes the object. Links to other objects are filled in after the
 * whole build, because the target may come later in the list.
 */
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public class ObjectKindTests
{
    sealed class Opens : Component
    {
        public SceneObject? door;
        public int code;
    }

    // A kind as a later subsystem would add it: typed field, a link of a required kind, wiring after the build.
    static ObjectBuilder Key(PlacedObject o, LevelPlan plan)
    {
        // Read here and not in the returned builder, so a bad value is a fault of reading the
        // file. Missing gives 0, and the range is 0 to 9999.
        var code = o.Fields.Int("code", 0, 0, 9999);
        var door = o.Link("door", required: true, kind: "exit")!;
        return b =>
        {
            var key = new SceneObject("Key");
            key.Transform.Position = o.Position;
            var opens = key.AddComponent(new Opens { code = code });
            // The exit is listed after the key and does not exist yet at this point, so the lookup
            // by id waits until everything is built.
            b.AfterBuild(() => opens.door = b.Built(door.Id!));
            return key;
        };
    }

    static string Level(string key) => $"""
        name: T
        floors:
          - grid: |
              #####
              #P..#
              #####
        objects:
        {key}
          - kind: exit
            id: out
            at: [3, 1]
        """;

    [Fact]
    public void A_registered_kind_reads_its_fields_and_reaches_linked_objects_built_after_it()
    {
        ObjectKinds.Register("testKey", Key);
        var plan = LevelReader.Read("T.yaml", Level("  - { kind: testKey, at: [2, 1], code: 42, links: { door: out } }"));
        Engine.Reset();
        LevelBuilder.Build(plan);
        var opens = SceneObject.Find("Key")!.GetComponent<Opens>()!;
        Assert.Equal(42, opens.code);
        Assert.Same(SceneObject.Find("LevelExit"), opens.door);
    }

    [Theory]
    [InlineData("  - { kind: testKey, at: [2, 1] }", "testKey needs a link 'door'")]
    [InlineData("  - { kind: testKey, at: [2, 1], links: { door: T } }", "no object has that id")]
    [InlineData("  - { kind: testKey, id: T, at: [2, 1], links: { door: T } }", "link 'door' must point to a 'exit', but 'T' is a 'testKey'")]
    public void Its_link_faults_are_content_errors(string key, string problem)
    {
        // Registered in each test, so none depends on another having run first. In the second case
        // T is only the level's name, which is no object id; in the third the key links to itself
        // and fails on its kind.
        ObjectKinds.Register("testKey", Key);
        var e = Assert.Throws<ContentException>(() => LevelReader.Read("T.yaml", Level(key)));
        Assert.Contains(problem, e.Problem);
        Assert.Equal(8, e.Line);
    }
}
