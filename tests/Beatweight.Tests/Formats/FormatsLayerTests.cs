/*
 * Reads assembly metadata to check that the assemblies holding WavReader and BeatAnalyzer
 * reference neither Beatweight.Engine nor Raylib-cs.
 */
using Beatweight.Analysis;

namespace Beatweight.Tests.Formats;

public sealed class FormatsLayerTests
{
    [Theory]
    [InlineData(typeof(WavReader))]
    [InlineData(typeof(BeatAnalyzer))]
    public void The_formats_and_the_analysis_need_neither_the_engine_nor_the_native_library(Type inAssembly)
    {
        string[] references = [.. inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "")];
        // Names are compared whole, so a differently named assembly would pass.
        Assert.DoesNotContain("Beatweight.Engine", references);
        Assert.DoesNotContain("Raylib-cs", references);
    }
}
