using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Cratewise.Fuzz.Tests;

/// <summary>
/// What one reader's fuzzing found: cases run, refused and accepted, crashes (an exception escaping the reader or
/// logged by the engine), hangs, and accepted bad states (a file taken in that the game cannot use, or one whose
/// content was lost). Keeps the first few failing inputs for the message.
/// </summary>
internal sealed class FuzzTally(string reader)
{
    private readonly List<string> examples = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public string Reader { get; } = reader;

    public int Cases { get; private set; }

    public int Refused { get; private set; }

    public int Crashes { get; private set; }

    public int Hangs { get; private set; }

    public int BadStates { get; private set; }

    public void Accepted() => Cases++;

    public void Refuse()
    {
        Cases++;
        Refused++;
    }

    public void Crash(byte[] input, string what) => Fail(input, "crash", what, () => Crashes++);

    public void Hang(byte[] input) => Fail(input, "hang", "no result within " + FuzzSettings.HangAfter.TotalSeconds + " s", () => Hangs++);

    public void BadState(byte[] input, string what) => Fail(input, "bad state", what, () => BadStates++);

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Reader}: {Cases} cases ({Refused} refused, {Cases - Refused} accepted), {Crashes} crashes, {Hangs} hangs, {BadStates} accepted bad states, {clock.Elapsed.TotalSeconds:0.0} s, seed {FuzzSettings.Seed}");

    /// <summary>Appends the summary to fuzz-report.txt beside the test assembly and fails on any finding.</summary>
    public void Report(ITestOutputHelper output)
    {
        var summary = Summary();
        output.WriteLine(summary);
        File.AppendAllText(Path.Combine(AppContext.BaseDirectory, "fuzz-report.txt"), summary + Environment.NewLine);
        Assert.True(Crashes + Hangs + BadStates == 0, summary + Environment.NewLine + string.Join(Environment.NewLine, examples));
    }

    private void Fail(byte[] input, string kind, string what, Action count)
    {
        Cases++;
        count();
        if (examples.Count < 5)
        {
            var text = Encoding.UTF8.GetString(input);
            examples.Add($"{kind}: {what}\n  input ({input.Length} bytes): {(text.Length > 400 ? text[..400] + "…" : text)}");
        }
    }
}
