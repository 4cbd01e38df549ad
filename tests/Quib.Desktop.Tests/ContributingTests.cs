/*
 * Reads CONTRIBUTING.md once as text and checks it against the repository's files in two ways.
 * InlineCode feeds the path test, while Commands joins the lines of fenced blocks with inline code
 * for the command test. Both tests end in Exists, which decides by the shape of a path how
 * strictly it is looked up. Each collects its misses and reports them together.
 */
using System.Text.RegularExpressions;

namespace Quib.Desktop.Tests;

/// <summary>CONTRIBUTING.md names only what exists: every path it quotes, every project its commands run and every
/// test its commands' filters select. A moved file breaks this test, not the next engineer's afternoon.</summary>
[Collection(nameof(ContributingTests))]
public sealed partial class ContributingTests
{
    /// <summary>
    /// Must stay above Text: static fields are initialised in textual order, and Text needs the
    /// root to find its file.
    /// </summary>
    private static readonly string Root = FindRoot();

    private static readonly string Text = File.ReadAllText(Path.Combine(Root, "CONTRIBUTING.md"));

    // A quoted path: path characters only, with a folder or a file extension.
    [GeneratedRegex(@"^[\w.\-/<>*]+$")]
    private static partial Regex PathLike();

    [GeneratedRegex(@"\.(cs|json|md|csproj|txt|props|slnx)$")]
    private static partial Regex FileName();

    [GeneratedRegex(@"FullyQualifiedName~([\w.]+)")]
    private static partial Regex FilterTerm();

    private static string FindRoot()
    {
        // Climbs from the test's output folder until a folder holds Quib.slnx, so the test does
        // not depend on the working directory.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quib.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> InlineCode()
    {
        // Fenced blocks go first, since their triple backticks would otherwise pair up with the
        // single ones and turn prose into code.
        string prose = Regex.Replace(Text, "```.*?```", "", RegexOptions.Singleline);
        // Inline code may run over a line break.
        return Regex.Matches(prose, "`([^`]+)`").Select(m => Regex.Replace(m.Groups[1].Value, @"\s*\n\s*", " "));
    }

    private static IEnumerable<string> Commands()
    {
        IEnumerable<string> blockLines = Regex.Matches(Text, "```\\w*\n(.*?)```", RegexOptions.Singleline)
            .SelectMany(m => m.Groups[1].Value.Split('\n'));
        // Cuts a trailing shell comment: "dotnet build # once" becomes "dotnet build". Other
        // tools' lines are dropped.
        return blockLines.Concat(InlineCode()).Select(l => l.Split(" #")[0].Trim())
            .Where(l => l.StartsWith("dotnet ", StringComparison.Ordinal) || l.StartsWith("xvfb-run ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Build output is left out so that a copied file under bin or obj cannot stand in for a source
    /// file that has moved. Slashes are unified to match the document's paths.
    /// </summary>
    private static readonly Lazy<string[]> RepoFiles = new(() => Directory
        .EnumerateFiles(Root, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
        .Where(f => !Regex.IsMatch(f, @"(^|/)(bin|obj|\.git)/"))
        .ToArray());

    // A placeholder ("<Name>") stands for a file to come: the folder before it must exist. A wildcard must match a file.
    private static bool Exists(string path)
    {
        if (path.EndsWith('/')) return Directory.Exists(Path.Combine(Root, path));
        if (path.Contains('*'))
        {
            var glob = new Regex("^" + Regex.Escape(path).Replace(@"\*", "[^/]*") + "$");
            return RepoFiles.Value.Any(glob.IsMatch);
        }
        int placeholder = path.IndexOf('<');
        if (placeholder >= 0)
        {
            // For "tests/<Name>/A.cs" the last slash before the placeholder is at 5, so "tests"
            // must exist. With no slash before it there is no folder to check and the path passes.
            int folderEnd = path.LastIndexOf('/', placeholder);
            return folderEnd < 0 || Directory.Exists(Path.Combine(Root, path[..folderEnd]));
        }
        // A bare file name may lie in any folder, but must match in full: "A.cs" does not match
        // "BA.cs".
        if (!path.Contains('/')) return RepoFiles.Value.Any(f => f == path || f.EndsWith("/" + path, StringComparison.Ordinal));
        return File.Exists(Path.Combine(Root, path)) || Directory.Exists(Path.Combine(Root, path));
    }

    [Fact]
    public void EveryQuotedPath_Exists()
    {
        string[] paths = InlineCode().Where(c => PathLike().IsMatch(c) && (c.Contains('/') || FileName().IsMatch(c)))
            .Where(c => !c.StartsWith('/')).Distinct().ToArray();
        // Were the patterns to stop matching, the list of missing paths would be empty and the
        // test would pass without checking anything.
        Assert.True(paths.Length > 40, $"only {paths.Length} paths found: the extraction is broken");
        string[] missing = paths.Where(p => !Exists(p)).ToArray();
        Assert.True(missing.Length == 0, "not in the repository: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryCommand_RunsAProjectThatExists_AndFiltersTestsThatExist()
    {
        string[] commands = Commands().ToArray();
        Assert.True(commands.Length > 8, $"only {commands.Length} commands found: the extraction is broken");
        string tests = string.Join("\n", RepoFiles.Value.Where(f => f.StartsWith("tests/", StringComparison.Ordinal) && f.EndsWith(".cs", StringComparison.Ordinal))
            .Select(f => File.ReadAllText(Path.Combine(Root, f))));
        var missing = new List<string>();
        foreach (string command in commands)
        {
            // What follows a lone "--" belongs to the program, not to dotnet.
            string[] words = command.Split(" -- ")[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Stops one word early because each step looks at the word after it.
            for (int i = 0; i < words.Length - 1; i++)
            {
                // In "dotnet test --filter X" the word after "test" is an option, so no project is
                // checked.
                bool project = words[i] == "--project" || (words[i] == "test" && !words[i + 1].StartsWith('-'));
                if (project && !Exists(words[i + 1])) missing.Add(command + ": " + words[i + 1]);
            }
            foreach (Match term in FilterTerm().Matches(command.Split(" -- ")[0]))
            {
                string name = term.Groups[1].Value;
                // The term may be the tail of a dotted namespace, but must begin and end at word
                // boundaries: "Desktop.Tests" is found in "namespace Quib.Desktop.Tests", while
                // "Foo" is not found in "class FooTests".
                if (!Regex.IsMatch(tests, @"\b(class|namespace)\s+([\w.]*\.)?" + Regex.Escape(name) + @"\b"))
                    missing.Add(command + ": no test class or namespace " + name);
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
