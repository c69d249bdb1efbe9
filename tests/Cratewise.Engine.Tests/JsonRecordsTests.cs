/*
 * Checks how records and loose JSON documents are turned into text and back, and which texts are
 * refused. Most tests go through the Read helper and the Record class below, whose fields cover
 * text, numbers, an enum, a list and a nested object. Expected is the exact text of the record
 * that Sample makes, so the two must be changed together, along with the declaration order in
 * Record.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// Compared character by character, so the indentation, the line breaks of this source file and
    /// the missing line break at the end all count.
    /// </summary>
    private const string Expected = """
        {
          "zeta": "箱子 \"crate\"",
          "alpha": 3,
          "facing": 2,
          "ratio": 0.5,
          "moves": [
            1,
            -2
          ],
          "inner": {
            "done": true
          }
        }
        """;

    [Fact]
    public void ARecordIsWrittenWithFieldsInDeclarationOrderAndEnumsAsIntegersAndReadBack()
    {
        var record = Sample();

        var json = JsonRecords.ToJson(record, TestRecords.Files);
        var back = Read<Record>(json)!;

        Assert.Equal(Expected, json);
        // Record has no equality of its own, so the two are compared by the text they are written
        // as.
        Assert.Equal(JsonRecords.ToJson(record, TestRecords.Files), JsonRecords.ToJson(back, TestRecords.Files));
        Assert.Equal(Facing.Down, back.facing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TextIsReadWithOrWithoutAByteOrderMark(bool byteOrderMark)
    {
        var text = (byteOrderMark ? "\uFEFF" : "") + Expected;

        Assert.Equal("箱子 \"crate\"", Read<Record>(text)!.zeta);
        Assert.Equal(3, JsonText.Parse(text)!["alpha"]!.GetValue<int>());
    }

    [Fact]
    public void FilesAreWrittenWithAByteOrderMarkAndReadWithOrWithoutOne()
    {
        using var host = TestHost.Start();
        var withMark = Path.Combine(host.UserDataDirectory, "with.json");
        var without = Path.Combine(host.UserDataDirectory, "without.json");

        AtomicFile.WriteAllText(withMark, JsonRecords.ToJson(Sample(), TestRecords.Files), byteOrderMark: true);
        File.WriteAllText(without, Expected, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        // The three leading bytes are the byte order mark U+FEFF in UTF-8.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Expected)], File.ReadAllBytes(withMark));
        // File.ReadAllText removes the mark itself, so the parser gets clean text here; the test
        // above is the one that passes it a mark.
        Assert.Equal(3, Read<Record>(File.ReadAllText(withMark))!.alpha);
        Assert.Equal(3, Read<Record>(File.ReadAllText(without))!.alpha);
    }

    [Fact]
    public void ADocumentKeepsItsKeyOrderWhenChangedAndWrittenAgain()
    {
        var document = (JsonObject)JsonText.Parse("\uFEFF{ \"b\": 1, \"a\": [ \"x\" ] }")!;
        document["b"] = 2;
        document["c"] = "新";

        // A changed key keeps its place, a new one goes to the end, and text outside ASCII is
        // written as it is, not escaped.
        Assert.Equal("{\n  \"b\": 2,\n  \"a\": [\n    \"x\"\n  ],\n  \"c\": \"新\"\n}", JsonText.Write(document));
    }

    /// <summary>
    /// Nothing is converted to fit: "3" is not a number and 3.5 is not cut to 3. Indexes in the
    /// path count from zero, so the second element of "moves" is $.moves[1].
    /// </summary>
    [Theory]
    [InlineData("{\"alpha\": \"3\"}", "$.alpha")]
    [InlineData("{\"alpha\": 3.5}", "$.alpha")]
    [InlineData("{\"alpha\": null}", "$.alpha")]
    [InlineData("{\"facing\": \"Down\"}", "$.facing")]
    [InlineData("{\"moves\": [1, true]}", "$.moves[1]")]
    [InlineData("{\"inner\": {\"done\": 1}}", "$.inner.done")]
    [InlineData("{\"inner\": []}", "$.inner")]
    [InlineData("[]", "$")]
    public void AValueOfTheWrongKindIsRefusedWithItsPath(string text, string path)
    {
        // ThrowsAny also accepts subclasses, which the JSON library throws for some errors.
        var e = Assert.ThrowsAny<System.Text.Json.JsonException>(() => Read<Record>(text));

        Assert.Equal(path, e.Path);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"alpha\": 1} {}")]
    [InlineData("{\"alpha\": 1")]
    public void TextThatIsNotOneJsonValueIsRefused(string text) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Read<Record>(text));

    [Fact]
    public void UnknownKeysAreSkippedAndMissingOnesKeepTheRecordsDefaults()
    {
        // The text also has a comment and a comma before the closing brace, and both must be
        // accepted.
        var record = Read<Record>("{ \"extra\": { \"deep\": [1, {\"x\": null}] }, \"alpha\": 7, // note\n \"inner\": null, }")!;

        // "zeta" is missing and keeps its default, while "inner" is given as null, which replaces
        // the default object.
        Assert.Equal((7, "", null), (record.alpha, record.zeta, record.inner));
        Assert.Empty(record.moves);
        Assert.Null(Read<Record>("null"));
        Assert.Equal([["a", null], []], Read<string?[][]>("[[\"a\", null], []]"));
    }

    private static T? Read<T>(string text) => JsonRecords.FromJson<T>(text, TestRecords.Files);

    private static Record Sample() => new()
    {
        zeta = "箱子 \"crate\"",
        alpha = 3,
        facing = Facing.Down,
        ratio = 0.5f,
        moves = [1, -2],
        inner = new Inner { done = true },
    };

    /// <summary>
    /// Written as the number of its position, so Down is 2 in Expected; a value added before it
    /// would change that.
    /// </summary>
    public enum Facing
    {
        Up,
        Left,
        Down,
    }

    public sealed class Inner
    {
        public bool done;
    }

    /// <summary>
    /// The order of these fields is the order in the written text, so moving one breaks the
    /// comparison with Expected.
    /// </summary>
    public sealed class Record
    {
        public string zeta = "";
        public int alpha;
        public Facing facing;
        public float ratio;
        public List<int> moves = [];
        public Inner inner = new();
    }
}
