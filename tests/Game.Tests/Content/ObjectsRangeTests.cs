/*
 * Writes small configuration files to the temporary folder, loads each with GameConfigFile and
 * looks only at the problems reported, ignoring the loaded configuration.
 */
using QX.Game.Data;

namespace QX.Game.Tests.Content;

/// <summary>The objects section's sizes are bounded: a huge barrel blast broke the physics, a huge coin burst floods the scene.</summary>
public sealed class ObjectsRangeTests
{
    /// <summary>
    /// The radius is tried at both ends, 0 and the largest 32-bit integer, the coin count far too
    /// high and the grant below zero. The second value is the JSON path under which the problem
    /// must be reported.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": {"barrel": {"explosionRadius": 2147483647}}}""", "$.objects.barrel.explosionRadius")]
    [InlineData("""{"objects": {"barrel": {"explosionRadius": 0}}}""", "$.objects.barrel.explosionRadius")]
    [InlineData("""{"objects": {"coinBox": {"count": 100000}}}""", "$.objects.coinBox.count")]
    [InlineData("""{"objects": {"coinBox": {"oneGrant": -5}}}""", "$.objects.coinBox.oneGrant")]
    public void AnObjectsValueOutOfRangeIsRefusedByItsPath(string i_Json, string i_Path)
    {
        // A fresh GUID in the name keeps cases from sharing a file when tests run side by side.
        string file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-objects-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, i_Json);
        try
        {
            var (_, problems) = GameConfigFile.Load(file);
            Assert.Contains(problems, p => p.File == file && p.JsonPath == i_Path);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void TheDefaultsPass()
    {
        string file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-objects-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{"objects": {"barrel": {"explosionRadius": 3.5}, "coinBox": {"count": 5, "oneGrant": 30}}}""");
        try
        {
            var (_, problems) = GameConfigFile.Load(file);
            // Only problems under "$.objects" count, since the file has no other section and this
            // test makes no claim about those.
            Assert.DoesNotContain(problems, p => p.JsonPath.StartsWith("$.objects", StringComparison.Ordinal));
        }
        finally { File.Delete(file); }
    }
}
