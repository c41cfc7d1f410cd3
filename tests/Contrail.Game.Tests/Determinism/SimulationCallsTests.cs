/*
 * Reads the metadata of two compiled assemblies, without running their code, and lists the outside
 * methods they refer to. Each reference is turned into a full type name and a method name and
 * looked up in a table of banned calls. Parameters are not looked at, which is how one entry
 * covers all overloads. The test passes when nothing was found.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Contrail.Engine.Mathematics;
using Contrail.Game.Run;

namespace Contrail.Game.Tests.Determinism;

/// <summary>
/// Reads the engine's and the game's compiled code for calls whose last bits differ between systems or processors:
/// the banned-symbol list stops them at compile time for the overloads it names; this catches every overload.
/// </summary>
public class SimulationCallsTests
{
    /// <summary>
    /// One list serves four types. A name that a type does not have simply never matches, so the
    /// list need not be split.
    /// </summary>
    private static readonly string[] Transcendental =
    [
        "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Exp", "Log", "Log2", "Log10", "Pow", "Sinh", "Cosh",
        "Tanh", "Asinh", "Acosh", "Atanh", "Cbrt", "FusedMultiplyAdd", "ReciprocalEstimate", "ReciprocalSqrtEstimate",
        "Lerp", "MultiplyAddEstimate", "Exp2", "Exp10", "SinPi", "CosPi", "TanPi", "Hypot", "RootN", "ExpM1", "LogP1",
    ];

    /// <summary>
    /// Keys are full type names compared exactly, and a method not listed for its type is allowed.
    /// A newly banned type needs its own entry here.
    /// </summary>
    private static readonly Dictionary<string, string[]> Banned = new(StringComparer.Ordinal)
    {
        ["System.MathF"] = Transcendental,
        ["System.Math"] = Transcendental,
        ["System.Single"] = Transcendental,
        ["System.Double"] = Transcendental,
        ["System.Numerics.Vector2"] = ["Lerp", "Transform", "TransformNormal", "FusedMultiplyAdd", "MultiplyAddEstimate"],
        ["System.Numerics.Vector3"] = ["Lerp", "Transform", "TransformNormal", "FusedMultiplyAdd", "MultiplyAddEstimate"],
        ["System.Numerics.Vector4"] = ["Lerp", "Transform", "FusedMultiplyAdd", "MultiplyAddEstimate"],
        ["System.Numerics.Quaternion"] = ["Lerp", "Slerp", "CreateFromAxisAngle", "CreateFromYawPitchRoll", "CreateFromRotationMatrix"],
        ["System.Numerics.Matrix4x4"] = ["Invert", "CreateRotationX", "CreateRotationY", "CreateRotationZ", "CreateFromAxisAngle", "CreateFromYawPitchRoll", "Lerp", "Decompose"],
        ["System.Numerics.Matrix3x2"] = ["Invert", "CreateRotation", "Lerp"],
    };

    [Fact]
    public void Engine_and_game_call_no_maths_whose_bits_differ_between_machines()
    {
        var found = new List<string>();
        // One known type from each assembly is enough to locate it. If that type moves to another
        // assembly, the scan moves with it.
        foreach (var assembly in new[] { typeof(SharedRandom).Assembly, typeof(GameManager).Assembly })
        {
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            // The reader works on memory owned by the PE reader, so names are turned into strings
            // before the using scope ends.
            var md = pe.GetMetadataReader();
            // An entry names a member used from another assembly, not the place that uses it, so a
            // failure says what to search for but not where.
            foreach (var handle in md.MemberReferences)
            {
                var member = md.GetMemberReference(handle);
                // Members of constructed generic types have another kind of parent. The types in
                // the table are not generic and appear as plain type references.
                if (member.Parent.Kind != HandleKind.TypeReference) continue;
                var type = md.GetTypeReference((TypeReferenceHandle)member.Parent);
                string typeName = md.GetString(type.Namespace) + "." + md.GetString(type.Name);
                string name = md.GetString(member.Name);
                if (Banned.TryGetValue(typeName, out var names) && names.Contains(name)) found.Add($"{assembly.GetName().Name}: {typeName}.{name}");
            }
        }
        Assert.Empty(found);
    }
}
