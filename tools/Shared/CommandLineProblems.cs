using System.CommandLine;
using System.CommandLine.Parsing;

namespace Cratewise.Tooling;

/// <summary>What the command-line tools say about a command line they refuse.</summary>
internal static class CommandLineProblems
{
    /// <summary>The token or option the first error is about, as it was typed.</summary>
    public static string Offending(ParseResult parsed)
    {
        if (parsed.UnmatchedTokens.Count > 0)
        {
            return parsed.UnmatchedTokens[0];
        }

        var symbol = parsed.Errors[0].SymbolResult;
        while (symbol is not null and not OptionResult)
        {
            symbol = symbol.Parent;
        }

        return symbol is OptionResult option ? option.Option.Name : parsed.Errors[0].Message;
    }
}
