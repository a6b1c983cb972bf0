/*
 * Runs the content check over a folder of deliberately broken fixtures and compares the result
 * with a full list of expected messages. Bank adds a rule of its own through the validation hook,
 * so the list covers both loader errors and errors an asset reports about itself. FixtureRoot
 * finds the folder next to the source code.
 */
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ContentCheckFixtureTests
{
    public sealed class BankItem
    {
        public int id;
    }

    /// <summary>A data bank whose item IDs must be unique, checked through the content check's validation hook.</summary>
    public sealed class Bank : DataAsset, IContentValidatable
    {
        public List<BankItem> items = new();

        /// <summary>
        /// Groups the items by ID and yields one message for each ID held more than once, so two
        /// items with ID 1 give "item ID 1 is used 2 times". An empty list or unique IDs yield
        /// nothing.
        /// </summary>
        public IEnumerable<string> Validate() =>
            items.GroupBy(i => i.id).Where(g => g.Count() > 1).Select(g => $"item ID {g.Key} is used {g.Count()} times");
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is omitted, so call it
    /// without one. The fixtures are then read from the source tree, not from the build output.
    /// </summary>
    private static string FixtureRoot([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "BrokenContent");

    [Fact]
    public void TheCheckReportsEveryProblemOfEveryFileWithFileAndLine()
    {
        // Created before the check so that the assertion after it can show that Run leaves this
        // engine as the current one.
        var host = new HeadlessHost();

        var errors = ContentCheck.Run(FixtureRoot());

        Assert.Same(host.Core, EngineCore.Current);
        // These are the beginnings of messages, so wording after them may change freely. The
        // broken template produces its own two errors, and the scene using it adds one line that
        // points back to them.
        string[] expected =
        [
            "BrokenContent/DataBanks/Units.json:1: item ID 1 is used 2 times",
            "BrokenContent/Notes.xyz:1: no loader knows \".xyz\" files",
            "BrokenContent/Parameters/Malformed.json:4: malformed JSON",
            "BrokenContent/Parameters/WrongValue.json:5: $.attacks[1].damage: expected a number, found the string \"strong\"",
            "BrokenContent/Parameters/WrongValue.json:7: $.tint: \"blue\" is not a colour",
            "BrokenContent/Scenes/Broken.json:4: $.objects[0]: template \"Templates/Dangling\" cannot be used (see its errors)",
            "BrokenContent/Scenes/Broken.json:5: $.objects[1].components[0].$type: unknown type \"Korvane.Engine.Tests.NoSuchComponent\"",
            "BrokenContent/Sprites/NoSize.svg:1: <svg> needs a size",
            "BrokenContent/Templates/Dangling.json:7: $.root.components[0].settings: \"Parameters/Missing\" was not found",
            "BrokenContent/Templates/Dangling.json:8: $.root.components[0].target: no object at \"#Arm\" in this template",
        ];
        foreach (var e in expected)
        {
            Assert.Contains(errors, x => x.StartsWith(e, StringComparison.Ordinal));
        }
        // The prefixes alone would let extra errors through; comparing the count closes that gap.
        Assert.Equal(expected.Length, errors.Count);
        Assert.DoesNotContain(errors, x => x.Contains("Good.", StringComparison.Ordinal));
    }
}
