using System.Text.Json;
using System.Text.RegularExpressions;
using Json.Schema;
using SketchSquad.Game.Content;

namespace SketchSquad.Game.Tests.Content;

public class ContentSchemaTests
{
    static readonly JsonSchema Schema = JsonSchema.FromText(ContentSchema.Write(), new BuildOptions { SchemaRegistry = new SchemaRegistry() });

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string> { ContentFiles.Shipped("scene.json") };
        // The winning and losing pointer scripts kept beside the layouts are no content of the schema's.
        foreach (var level in Directory.GetFiles(Path.GetDirectoryName(ContentFiles.Shipped("levels/level01.json"))!, "*.json").Order())
            if (!level.EndsWith(".win.json", StringComparison.Ordinal) && !level.EndsWith(".lose.json", StringComparison.Ordinal)) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_meets_the_schema(string file)
    {
        using var document = ContentLoader.ParseFile(file);
        var result = Schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        Assert.True(result.IsValid, string.Join("\n", (result.Details ?? []).Where(d => d.Errors is { Count: > 0 })
            .Select(d => $"{d.InstanceLocation}: {string.Join("; ", d.Errors!.Values)}").Take(10)));
    }

    // Each is a fault validate also refuses; the schema lets an editor show it while typing.
    [Theory]
    [InlineData("""{ "name": "L", "components": [ { "type": "LevelEnvironment", "nosuch": 1 } ] }""")]
    [InlineData("""{ "name": "L", "components": [ { "type": "NoSuchKind" } ] }""")]
    [InlineData("""{ "name": "L", "position": [1, 2] }""")]
    [InlineData("""{ "name": "L", "convert": "sometimes" }""")]
    [InlineData("""{ "name": "L", "collider": { "body": { "mass": 0 } } }""")]
    [InlineData("""{ "name": "L", "children": [ { "name": "G", "components": [ { "type": "MultiplierGateAuthoring", "multiplier": "two" } ] } ] }""")]
    [InlineData("""{ "objects": [], "levels": [] }""")]
    [InlineData("""{ "objects": [], "levels": ["a.json"], "ui": [ { "type": "Text", "name": "T", "text": 3 } ] }""")]
    public void A_faulty_file_fails_the_schema(string json)
    {
        using var document = JsonDocument.Parse(json);
        Assert.False(Schema.Evaluate(document.RootElement).IsValid);
    }

    [Fact]
    public void The_content_guide_lists_every_component_kind_with_its_fields_as_the_code_has_them()
    {
        string guide = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "content.md")).ReplaceLineEndings("\n");
        var problems = new List<string>();
        foreach (var kind in ContentSchema.Kinds())
        {
            var section = Regex.Match(guide, $@"\n#### `{kind.Name}`\n(?<body>(?:(?!\n#).)*)", RegexOptions.Singleline);
            if (!section.Success)
            {
                problems.Add($"{kind.Name}: no section");
                continue;
            }
            var rows = Regex.Matches(section.Groups["body"].Value, @"^\| `(?<field>[^`]+)` \| (?<value>[^|]+) \|", RegexOptions.Multiline)
                .Select(m => (m.Groups["field"].Value, m.Groups["value"].Value.Trim())).ToList();
            var fields = kind.Fields.Select(f => (f.Field, f.Value)).ToList();
            if (!rows.SequenceEqual(fields))
                problems.Add($"{kind.Name}: the guide has [{string.Join(", ", rows)}], the code [{string.Join(", ", fields)}]");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SketchSquad.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SketchSquad.sln above " + AppContext.BaseDirectory);
    }
}
