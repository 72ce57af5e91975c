/*
 * Checks how reading a level's YAML text fails and what it leaves undone. Most cases swap one
 * piece of a small valid level for a faulty one, read the result and compare the
 * ContentException's file, line, column and problem text with the expected ones. Other cases show
 * that reading alone does not create the ambience clip, that props blocking a doorway are refused,
 * and that a scene name with no level gives the same exception type.
 */
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public class LevelErrorTests
{
    // A small level that reads cleanly; each case changes one line of it.
    const string Good = """
        name: T
        floors:
          - grid: |
              #####
              #P.L#
              #####
        objects:
          - kind: lamp
            id: a
            at: [2, 1]
            intensity: 1.5
          - kind: exit
            at: [1, 1]
        """;

    // The menu reads every level file while it shows: synthesising a bed there stalled a menu frame.
    [Fact]
    public void Reading_a_level_only_checks_its_ambience_and_building_it_makes_the_sound()
    {
        // The factory below counts its own runs, so the test can tell checking that a clip name
        // exists from making the clip. Interlocked and Volatile keep the count right whichever
        // thread runs the factory.
        var made = 0;
        var bed = new AudioClip("bedReadTest", new float[64], 22050);
        AudioClips.RegisterOnce("bedReadTest", () =>
        {
            Interlocked.Increment(ref made);
            return bed;
        });
        // Replacing the name line with two lines adds the ambience field and leaves the rest of
        // the fixture as it was.
        var plan = LevelReader.Read("T.yaml", Good.Replace("name: T", "name: T\nambience: { clip: bedReadTest }"));
        Assert.Equal(0, Volatile.Read(ref made));

        // Building runs inside the scene's load callback, so the clip is first needed at LoadNow;
        // after that the count must be exactly 1 and the source must hold the very instance the
        // factory returned.
        Engine.Reset();
        Scenes.Register("T", () => LevelBuilder.Build(plan));
        Assert.True(Scenes.LoadNow("T"));
        Assert.Same(bed, SceneObject.Find("Ambience")!.GetComponent<AudioSource>()!.Clip);
        Assert.Equal(1, Volatile.Read(ref made));
    }

    [Fact]
    public void The_fixture_itself_reads()
    {
        // Guards the other cases: if the fixture itself were faulty, they could fail for a reason
        // that has nothing to do with the line they change. Start is floor, column, row, so the P
        // in the second character of the second grid row gives (0, 1, 1).
        var plan = LevelReader.Read("T.yaml", Good);
        Assert.Equal((0, 1, 1), plan.Level.Start);
        Assert.Equal(2, plan.Level.Objects.Count);
    }

    [Theory]
    [InlineData("      #P.L#", "      #P.x#", 5, 10, "bad cell 'x'")]
    [InlineData("      #P.L#", "      #...#", 3, 3, "no player start")]
    [InlineData("      #P.L#", "      #PP.#", 5, 9, "second player start; the first is at line 5, column 8")]
    [InlineData("  - kind: lamp", "  - kind: lamb", 8, 11, "unknown object kind 'lamb'")]
    [InlineData("    intensity: 1.5", "    intensity: bright", 11, 16, "intensity must be a number, not 'bright'")]
    [InlineData("    intensity: 1.5", "    intensity: 99", 11, 16, "intensity must be between 0 and 8")]
    [InlineData("    intensity: 1.5", "    colour: warm", 11, 5, "lamp 'a' has no field 'colour'")]
    [InlineData("    intensity: 1.5", "    links: { door: nowhere }", 11, 20, "link 'door' points to 'nowhere', but no object has that id")]
    [InlineData("    intensity: 1.5", "    links: { door: a }", 11, 20, "lamp 'a' has no link 'door'")]
    [InlineData("    at: [2, 1]", "    at: [7, 1]", 10, 9, "cell [7, 1] is outside the 5 × 3 grid")]
    [InlineData("    at: [2, 1]", "    at: [2]", 10, 9, "at must be a list of 2 numbers")]
    [InlineData("  - kind: exit", "  - kind: exit\n    id: a", 13, 9, "another object already has the id 'a'")]
    [InlineData("name: T", "name: T\nfloor: 2", 2, 1, "the level has no field 'floor'")]
    [InlineData("  - grid: |", "  - grid: >", 3, 11, "grid must be a literal block")]
    [InlineData("  - kind: exit", "  - kind: exit: x", 12, 15, "not valid YAML")]
    [InlineData("name: T", "name: T\nambient: [0.05, 0.05,!0.065]", 2, 21, "not valid YAML")]
    [InlineData("      #P.L#", "      #P.L#\n", 6, 1, "a blank line inside the grid")]
    [InlineData("      #P.L#", "      #P.L#\n\n", 6, 1, "a blank line inside the grid")]
    [InlineData("name: T", "name: T\nambience: { clip: bedNowhere }", 2, 19, "no sound named 'bedNowhere'")]
    public void Bad_data_names_file_line_and_column(string line, string replacement, int atLine, int atColumn, string problem)
    {
        // Replace returns the text unchanged when it finds no match, so without this check a
        // mistyped case would read the good level and fail only with a puzzling "no exception
        // thrown".
        Assert.Contains(line, Good);
        var text = Good.Replace(line, replacement);
        var e = Assert.Throws<ContentException>(() => LevelReader.Read("T.yaml", text));
        Assert.Equal("T.yaml", e.File);
        Assert.Contains(problem, e.Problem);
        // Both numbers count from 1 in the whole text, not within the grid. In "      #P.x#", the
        // fifth line, six spaces come first, so the '#' is column 7 and the bad 'x' column 10.
        Assert.Equal((atLine, atColumn), (e.Line, e.Column));
        Assert.StartsWith($"T.yaml:{atLine}:{atColumn}: ", e.Message);
    }

    // The walk grid sees only cell centres: a box on the edge of the cell before a doorway leaves the
    // grid open and the way shut, so the reader refuses it.
    [Theory]
    [InlineData("railing", "[2.45, 1]", 90, true)]
    [InlineData("crate", "[3, 1]", 0, true)]
    [InlineData("pew", "[4, 1]", 0, true)]
    [InlineData("railing", "[1.9, 1]", 90, false)]
    [InlineData("rails", "[2, 1]", 0, false)]
    [InlineData("bench", "[5, 1]", 0, false)]
    public void A_prop_may_not_stand_in_a_doorway_or_just_before_it(string model, string at, float yaw, bool refused)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the YAML
        // mapping stay literal. The D is in column 3: the refused props stand in that cell or in
        // the cells on either side of it, and the bench at column 5 is clear of it.
        var text = $$"""
            name: T
            floors:
              - grid: |
                  #######
                  #P.D..#
                  #######
            objects:
              - { kind: prop, model: {{model}}, at: {{at}}, yaw: {{yaw}} }
            """;
        if (!refused)
        {
            // Reading without an exception is the whole assertion for an accepted prop.
            LevelReader.Read("T.yaml", text);
            return;
        }
        var e = Assert.Throws<ContentException>(() => LevelReader.Read("T.yaml", text));
        Assert.Contains("in the way of the doorway at [3, 1]", e.Problem);
        // The prop is the eighth line of this text, so the error points at the prop and not at the
        // door's grid row.
        Assert.Equal(8, e.Line);
    }

    [Fact]
    public void A_missing_level_file_is_a_content_error_not_a_crash()
    {
        var e = Assert.Throws<ContentException>(() => LevelLibrary.Build("S_99"));
        Assert.Contains("S_99", e.File);
    }
}
