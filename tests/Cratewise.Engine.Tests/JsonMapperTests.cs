/*
 * Pins down the JSON text that the mapper writes and what it accepts when reading. Most tests go
 * through one sample record and its exact expected text, which is used both as output to compare
 * and as input to read. The others cover changed documents, files with a byte order mark, and
 * texts that must be refused. The record types at the end are part of the contract, since their
 * field names and order decide the text.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cratewise.Engine.Json;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests;

public sealed class JsonMapperTests
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line and no newline ends the
    /// text. Line breaks in a raw string are those of the source file, so it must be saved with
    /// plain line feeds to match the mapper's output.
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

        var json = JsonMapper.ToJson(record);
        var back = JsonMapper.FromJson<Record>(json)!;

        Assert.Equal(Expected, json);
        // Record is a class without value equality, so the two objects are compared by the text
        // they produce.
        Assert.Equal(JsonMapper.ToJson(record), JsonMapper.ToJson(back));
        Assert.Equal(Facing.Down, back.facing);
    }

    [Fact]
    public void ADerivedRecordWritesTheFieldsOfItsBaseFirst()
    {
        var json = JsonMapper.ToJson(new Derived { kind = 1, own = 2, last = 3 });

        Assert.Equal("{\n  \"kind\": 1,\n  \"own\": 2,\n  \"last\": 3\n}", json);
        Assert.Equal(3, JsonMapper.FromJson<Derived>(json)!.last);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TextIsReadWithOrWithoutAByteOrderMark(bool byteOrderMark)
    {
        var text = (byteOrderMark ? "\uFEFF" : "") + Expected;

        Assert.Equal("箱子 \"crate\"", JsonMapper.FromJson<Record>(text)!.zeta);
        Assert.Equal(3, JsonText.Parse(text)!["alpha"]!.GetValue<int>());
    }

    [Fact]
    public void FilesAreWrittenWithAByteOrderMarkAndReadWithOrWithoutOne()
    {
        using var host = TestHost.Start();
        var withMark = Path.Combine(host.UserDataDirectory, "with.json");
        var without = Path.Combine(host.UserDataDirectory, "without.json");

        JsonMapper.WriteFile(withMark, Sample());
        File.WriteAllText(without, Expected, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        // The file is the three bytes of the mark followed by exactly the expected text, with no
        // newline added at the end.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Expected)], File.ReadAllBytes(withMark));
        Assert.Equal(3, JsonMapper.ReadFile<Record>(withMark)!.alpha);
        Assert.Equal(3, JsonMapper.ReadFile<Record>(without)!.alpha);
    }

    [Fact]
    public void ADocumentKeepsItsKeyOrderWhenChangedAndWrittenAgain()
    {
        var document = (JsonObject)JsonText.Parse("\uFEFF{ \"b\": 1, \"a\": [ \"x\" ] }")!;
        // Replacing a value leaves its key in place and a new key goes to the end, so the order is
        // b, a, c. Non-ASCII text is written as it is, without escapes.
        document["b"] = 2;
        document["c"] = "新";

        Assert.Equal("{\n  \"b\": 2,\n  \"a\": [\n    \"x\"\n  ],\n  \"c\": \"新\"\n}", JsonText.Write(document));
    }

    /// <summary>
    /// Nothing is converted: text is not parsed as a number, 3.5 is not cut to 3, and an enum is
    /// not accepted by name. The path leads to the exact value, down to an array index such as
    /// $.moves[1].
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
        var e = Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonMapper.FromJson<Record>(text));

        Assert.Equal(path, e.Path);
    }

    /// <summary>
    /// The cases are no value at all, a second value after the first, and an object that is never
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"alpha\": 1} {}")]
    [InlineData("{\"alpha\": 1")]
    public void TextThatIsNotOneJsonValueIsRefused(string text) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonMapper.FromJson<Record>(text));

    [Fact]
    public void UnknownKeysAreSkippedAndMissingOnesKeepTheRecordsDefaults()
    {
        // The line break ends the comment, so inner after it is still read, and the trailing comma
        // is allowed. An explicit null replaces the default object of inner, while the missing
        // zeta and moves keep theirs.
        var record = JsonMapper.FromJson<Record>("{ \"extra\": { \"deep\": [1, {\"x\": null}] }, \"alpha\": 7, // note\n \"inner\": null, }")!;

        Assert.Equal((7, "", null), (record.alpha, record.zeta, record.inner));
        Assert.Empty(record.moves);
        Assert.Null(JsonMapper.FromJson<Record>("null"));
        Assert.Equal([["a", null], []], JsonMapper.FromJson<string?[][]>("[[\"a\", null], []]"));
    }

    /// <summary>
    /// Must agree with the expected text value by value, so change the two together.
    /// </summary>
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
    /// Written as its number, so the order of the members is part of the format: Down is 2.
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

    public class Base
    {
        public int kind;
    }

    public sealed class Derived : Base
    {
        public int own;
        public int last;
    }

    /// <summary>
    /// Fields are written in this order and under these exact names, so renaming or moving one
    /// changes the JSON. The initial values are what a reader gets for keys the text leaves out.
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
