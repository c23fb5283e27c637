/*
 * Checks that level files are edited as text, replacing just one array and the vehicle count in
 * the heading, so that comments, key order and other hand-written content survive a save. Expected
 * results are compared character for character, including indentation and the final line break.
 */
using Convoy.App.Editor;
using static LevelDef.ElementType;

namespace Convoy.App.Tests.Editor;

public class LevelFileTextTests
{
    /// <summary>
    /// Holds decoys for a plain text search: the key's name appears in a comment and, with escaped
    /// quotes, inside a string before the real key. The array after it shows where the replacement
    /// must stop.
    /// </summary>
    private const string Designed = """
        // Level 7: 2 vehicles.
        {
          "$schema": "../../schema/authored.schema.json",
          // "elements" in a comment is no key
          "asset": "LevelDef",
          "note": "the \"elements\" below are the front row",
          "elements": [
            { "type": "Enemy_Jeep", "position": [0, 1] },
            { "type": "Enemy_Jeep", "position": [2, 1] }
          ],
          "after": [1, 2]
        }

        """;

    [Fact]
    public void Only_the_formation_and_its_heading_change()
    {
        // The vehicles are given out of grid order on purpose: they must be written in the order
        // passed, not sorted by position.
        string text = LevelFileText.WithFormation(Designed, [new(Enemy_Humvee, new Int2(1, 0)), new(Enemy_Jeep, new Int2(2, 5)), new(Enemy_Jeep, new Int2(0, 0))], 7);
        Assert.Equal("""
            // Level 7: 3 vehicles.
            {
              "$schema": "../../schema/authored.schema.json",
              // "elements" in a comment is no key
              "asset": "LevelDef",
              "note": "the \"elements\" below are the front row",
              "elements": [
                { "type": "Enemy_Humvee", "position": [1, 0] },
                { "type": "Enemy_Jeep", "position": [2, 5] },
                { "type": "Enemy_Jeep", "position": [0, 0] }
              ],
              "after": [1, 2]
            }

            """, text);
    }

    [Fact]
    public void An_empty_formation_and_a_file_without_one_both_read_back_as_arrays()
    {
        Assert.Contains("\"elements\": [],\n  \"after\"", LevelFileText.WithFormation(Designed, [], 7));
        Assert.Contains("// Level 7: 0 vehicles.", LevelFileText.WithFormation(Designed, [], 7));
        // When the key is missing it is added as the last property, which also needs a comma after
        // the property before it. Text whose root is not an object has nowhere to put the key and
        // is rejected.
        string added = LevelFileText.ReplaceArray("{\n  \"asset\": \"LevelDef\"\n}\n", "elements", "[]");
        Assert.Equal("{\n  \"asset\": \"LevelDef\",\n  \"elements\": []\n}\n", added);
        Assert.Throws<FormatException>(() => LevelFileText.ReplaceArray("[1, 2]", "elements", "[]"));
    }

    [Fact]
    public void The_level_list_names_each_level_on_its_own_line()
    {
        string list = "// Play order.\n{\n  \"asset\": \"LevelDefList\",\n  \"levels\": [\n    \"asset:Levels/Level01\"\n  ]\n}\n";
        Assert.Equal("// Play order.\n{\n  \"asset\": \"LevelDefList\",\n  \"levels\": [\n    \"asset:Levels/Level02\",\n    \"asset:Levels/Level01\"\n  ]\n}\n",
            LevelFileText.WithLevels(list, ["Levels/Level02", "Levels/Level01"]));
    }
}
