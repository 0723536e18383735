/*
 * Searches the C# files under src and benchmarks line by line with one regular expression, and
 * fails when a line outside the listed rules files matches. Root finds the source tree and Code
 * drops the line comment before the match, so a comment may still name a variant. The two theories
 * pin the expression itself with sample lines it must find and lines it must let pass.
 */
using System.Text.RegularExpressions;

namespace Varnoce.Tests.rules;

/// <summary>
/// Only the variant objects tell the variants apart: no other file of the game or the benchmarks
/// compares a rule variant or tests a rule code; they ask the variant's rules object.
/// </summary>
public class RulesBoundaryTests
{
    /// <summary>The variant objects, the one place that knows which variant is which.</summary>
    private static readonly string[] VariantObjects =
        ["src/Varnoce/rules/VariantRules.cs", "src/Varnoce/rules/ItalianRules.cs", "src/Varnoce/rules/QatariRules.cs"];

    /// <summary>
    /// Each alternative needs a comparison, a switch arm or an is/case beside a known name, so
    /// assigning QatariCode passes. The last one ties a digit to the listed names:
    /// "_gameRules.Value == 0" matches, while "code != 0" does not, because code is not among them.
    /// </summary>
    private static readonly Regex VariantQuestion = new(string.Join("|",
        // A rule variant compared or matched.
        @"(==|!=)\s*RuleVariant\.\w+", @"RuleVariant\.\w+\s*(==|!=)", @"\bVariant\s*(==|!=)", @"\b(is|case)\s+RuleVariant\.", @"RuleVariant\.\w+\s*=>",
        // A rule code tested.
        @"(==|!=)\s*(CONSTS\.|VariantRules\.)?(GameRule_Ita|GameRule_Prof|ItalianCode|QatariCode)\b",
        @"\b(GameRule_Ita|GameRule_Prof|ItalianCode|QatariCode)\s*(==|!=|=>)",
        @"\b(_?[Gg]ameRules|_gameRules(\.Value)?|[Rr]ules?|ruleCode|GRules)\s*(==|!=)\s*\d"));

    private static string Root()
    {
        // Climbs from the test's output folder until a folder holds Varnoce.sln; above the topmost
        // folder dir turns null and the return throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Varnoce.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The source tree is not above the test's folder.");
    }

    private static string Code(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment >= 0 ? line[..comment] : line;
    }

    [Theory]
    [InlineData("if (VariantRules.FromCode(rules).Variant == RuleVariant.Italian) return")]
    [InlineData("IsDirect = _gameRules.Value == 0 && in_direct;")]
    [InlineData("bool qatari = Game_SP._GameRules != VariantRules.ItalianCode;")]
    [InlineData("if (GameRules == GameRule_Ita)")]
    [InlineData("if (code == CONSTS.GameRule_Prof) show();")]
    [InlineData("set.SetActive(rule == CONSTS.GameRule_Ita);")]
    [InlineData("var c = variant switch { RuleVariant.Qatari => 1, _ => 0 };")]
    public void The_check_finds_a_variant_question(string line) => Assert.Matches(VariantQuestion, Code(line));

    [Theory]
    [InlineData("if (code != 0) return code;")]
    [InlineData("_GameRules = VariantRules.QatariCode;")]
    [InlineData("[Params(RuleVariant.Italian, RuleVariant.Qatari)]")]
    [InlineData("if (!variant.HasDirectAndMakart) return T(variant.NameTextKey);")]
    public void The_check_lets_the_questions_to_the_rules_object_pass(string line) => Assert.DoesNotMatch(VariantQuestion, Code(line));

    [Fact]
    public void No_file_outside_the_variant_objects_tells_the_variants_apart()
    {
        string root = Root();
        var found = new List<string>();
        foreach (var top in new[] { "src", "benchmarks" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform let the path be compared with VariantObjects
                // and the folder names below.
                string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/") || VariantObjects.Contains(rel)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (VariantQuestion.IsMatch(Code(lines[i]))) found.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
            }
        // Hits are gathered before asserting, so one failure lists them all with path, one-based
        // line number and text.
        Assert.True(found.Count == 0, "Variant questions outside the variant objects:\n" + string.Join("\n", found));
    }
}
