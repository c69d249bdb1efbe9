/*
 * Checks the loader that reads ad tables from JSON in the AdIDText folder under the package data
 * path. Each test starts a host, picks or writes a file there, and passes its bare name to
 * InitJson on the shared LoadJsonFile.Instance. The read finishes over later host steps, so a test
 * steps the host before it looks at the callback, the log or the lookups. The lookups answer from
 * the last document that was read successfully.
 */
using Ad.Data;
using Ad.Tool;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class AdConfigurationTests
{
    private static readonly string[] Kinds = ["Banner", "Reward", "Interstitial", "RewardedInterstitial"];

    [Theory]
    [InlineData(AdIDFileName.AndroidAdID, "b1", "r1", "i1")]
    [InlineData(AdIDFileName.iOSAdID, "b1", "r1", "i1")]
    public void TheShippedConfigurationHasAKeyedAndATestRowForEveryKind(AdIDFileName file, string banner, string reward, string interstitial)
    {
        using var host = TestHost.Start();
        var calls = 0;

        LoadJsonFile.Instance!.InitJson(file.ToString(), () => calls++);
        host.StepUntil(() => calls > 0);
        // Three more steps give a second, unwanted callback time to arrive; the count of exactly 1
        // below would then fail.
        host.Step(3);

        Assert.Equal(1, calls);
        var loader = LoadJsonFile.Instance!;
        var text = File.ReadAllText(Application.PackageDataPath + "/AdIDText/" + file + ".json");
        // Compares the whole log, so a successful read must write this one line and nothing else.
        Assert.Equal(["json内容：" + text], host.LogLines);
        Assert.Equal([banner, "Test"], loader.GetObjectsByKeys<string>("Banner").Select(r => r[0]));
        Assert.Equal([reward, "Test"], loader.GetObjectsByKeys<string>("Reward").Select(r => r[0]));
        Assert.Equal([interstitial, "Test"], loader.GetObjectsByKeys<string>("Interstitial").Select(r => r[0]));
        foreach (var kind in Kinds)
        {
            var rows = loader.GetObjectsByKeys<string>(kind);
            Assert.Contains(rows, r => r[0] == "Test");
            // The id in column 1 of each row must carry the test prefix, so a shipped file with
            // any other kind of id fails here.
            Assert.All(rows, r => Assert.StartsWith("cw-test-", r[1], StringComparison.Ordinal));
        }

        Assert.StartsWith("cw-test-", loader.GetStrByKey("DeviceID"), StringComparison.Ordinal);
    }

    [Fact]
    public void LookupsMapValuesAndAFailedSecondReadKeepsTheFirstDocument()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestEmpty" });
        var custom = """
            {
              "Banner": [],
              "Reward": [["r1", "  cw-test-rewarded-0001  ", "ignored"], ["Test", "cw-test-rewarded-test"]],
              "Interstitial": [["i1", "cw-test-interstitial-0001"]],
              "RewardedInterstitial": [],
              "DeviceID": "",
              "Pair": {"key": "k", "value": "v"},
              "Numbers": [3, 1, 2]
            }
            """;
        // Written before InitJson, which builds the path from the bare name by adding the folder
        // and ".json".
        File.WriteAllText(Application.PackageDataPath + "/AdIDText/Custom.json", custom);
        var loader = LoadJsonFile.Instance!;
        var calls = new List<string>();

        loader.InitJson("Custom", () => calls.Add("custom"));
        host.StepUntil(() => calls.Count == 1);

        Assert.Empty(loader.GetObjectsByKeys<string>("Banner"));
        // Rows come back exactly as stored: the padding around the id and the extra third column
        // survive the lookup, so a caller has to deal with both.
        Assert.Equal([["r1", "  cw-test-rewarded-0001  ", "ignored"], ["Test", "cw-test-rewarded-test"]], loader.GetObjectsByKeys<string>("Reward"));
        Assert.Equal("", loader.GetStrByKey("DeviceID"));
        Assert.Equal([3, 1, 2], loader.GetObjectsByKey<int>("Numbers"));
        // Asking for an object as a string gives its compact JSON text, without the spaces that
        // the source has after its colons and comma.
        Assert.Equal("{\"key\":\"k\",\"value\":\"v\"}", loader.GetStrByKey("Pair"));
        Assert.Throws<KeyNotFoundException>(() => loader.GetObjectsByKeys<string>("Missing"));

        host.ClearLog();
        loader.InitJson("Absent", () => calls.Add("absent"));
        // A missing file never calls back, so there is nothing to wait for; a fixed number of
        // steps is run instead and the call list is checked to be unchanged.
        host.Step(10);
        Assert.Equal(["custom"], calls);
        Assert.Equal(["Cannot find file: " + Application.PackageDataPath + "/AdIDText/Absent.json"], host.LogLines);
        Assert.Equal("", loader.GetStrByKey("DeviceID"));

        // A good read after the failed one replaces the document, so "Banner", empty in Custom,
        // now starts with "b1".
        loader.InitJson("AndroidAdID", () => calls.Add("android"));
        host.StepUntil(() => calls.Count == 2);
        Assert.Equal("b1", loader.GetObjectsByKeys<string>("Banner")[0][0]);

        SceneManager.LoadScene("TestEmpty");
        host.Step();
        // Loading a scene must not destroy the loader or swap it for a new one, or the document it
        // holds would be lost.
        Assert.Same(loader, LoadJsonFile.Instance);
        Assert.True(loader.IsAlive);
    }

    [Fact]
    public void TextThatIsNotJsonNeverCallsBack()
    {
        using var host = TestHost.Start();
        File.WriteAllText(Application.PackageDataPath + "/AdIDText/Broken.json", "{ \"Banner\": [");
        var called = false;

        LoadJsonFile.Instance!.InitJson("Broken", () => called = true);
        host.Step(10);

        Assert.False(called);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("json内容：", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"Banner\": [", true)]
    [InlineData("[[\"b1\", \"x\"]]", true)]
    [InlineData("{\"DeviceID\": \"a\", \"Banner\": [], \"DeviceID\": \"b\"}", false)]
    public void ADoubledKeyTakesItsLastValueAndAFileThatIsNoObjectIsRefusedWithALogLine(string content, bool refused)
    {
        using var host = TestHost.Start();
        File.WriteAllText(Application.PackageDataPath + "/AdIDText/Odd.json", content);
        var called = false;

        LoadJsonFile.Instance!.InitJson("Odd", () => called = true);
        host.Step(10);

        Assert.Equal(!refused, called);
        if (refused)
        {
            Assert.Contains(host.Errors, e => e.Contains("/AdIDText/Odd.json", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("b", LoadJsonFile.Instance!.GetStrByKey("DeviceID"));
            Assert.Empty(LoadJsonFile.Instance!.GetObjectsByKeys<string>("Banner"));
        }
    }
}
