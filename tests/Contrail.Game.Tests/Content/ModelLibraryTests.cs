/*
 * Checks the shared model library: that its meshes are sound solids, that aircraft, missiles and
 * pickups keep to their expected sizes and order, and that collider outlines fit the models they
 * stand for. The theories are fed with names, and Named and OutlineOf look the model up again from
 * its name. Solidity comes from MeshChecks, outline area and containment from PolygonMath.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;

namespace Contrail.Game.Tests.Content;

public class ModelLibraryTests
{
    private static readonly ModelLibrary Library = ModelLibrary.Shared;

    public static TheoryData<string> MeshNames()
    {
        var names = new TheoryData<string>();
        foreach (var mesh in Library.AllMeshes()) names.Add(mesh.Name);
        return names;
    }

    /// <summary>
    /// Returns the first mesh of that name, so a second one with the same name would go unchecked;
    /// the uniqueness test below guards against that.
    /// </summary>
    private static Mesh Named(string name)
    {
        foreach (var mesh in Library.AllMeshes())
            if (mesh.Name == name) return mesh;
        throw new KeyNotFoundException(name);
    }

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Every_model_is_closed_and_faces_outward(string name) => MeshChecks.AssertClosedAndOutward(Named(name));

    [Fact]
    public void Meshes_are_built_once_and_named_uniquely()
    {
        // Same compares references, so a library that rebuilt its meshes on each access would
        // fail.
        Assert.Same(Library.Coin, ModelLibrary.Shared.Coin);
        Assert.Same(Library.Aircraft[0].Model, ModelLibrary.Shared.Aircraft[0].Model);
        var names = new HashSet<string>();
        foreach (var mesh in Library.AllMeshes()) Assert.True(names.Add(mesh.Name), $"two meshes are named {mesh.Name}");
    }

    [Fact]
    public void Aircraft_are_six_or_more_distinct_designs_with_rising_prices()
    {
        var aircraft = Library.Aircraft;
        Assert.True(aircraft.Count >= 6);
        // The first aircraft is free, and each later one must cost strictly more than the one
        // before.
        Assert.Equal(0, aircraft[0].Price);
        var names = new HashSet<string>();
        for (var i = 0; i < aircraft.Count; i++)
        {
            var a = aircraft[i];
            Assert.True(names.Add(a.Name), $"name {a.Name} repeats");
            Assert.False(string.IsNullOrWhiteSpace(a.TypeText));
            if (i > 0) Assert.True(a.Price > aircraft[i - 1].Price, $"{a.Name} is not dearer than the one before");
            Assert.True(a.OriginalTurningSpeed > 0f && a.MaxTurningSpeed > a.OriginalTurningSpeed);
            // The nose points along Y, so length is measured on Y and wingspan on X.
            var length = a.Model.BoundsMax.Y - a.Model.BoundsMin.Y;
            Assert.InRange(length, 1.6f, 2.2f);
            Assert.True(a.Model.BoundsMax.X - a.Model.BoundsMin.X > 0.8f, $"{a.Name} has no wings");
            // A locked aircraft may differ from the real one in colour only, not in shape.
            Assert.Equal(a.Model.Vertices, a.LockedModel.Vertices);
        }
    }

    [Fact]
    public void A_locked_model_is_a_dark_silhouette()
    {
        foreach (var a in Library.Aircraft)
        foreach (var c in a.LockedModel.Colors)
            Assert.True(c.R < 0.3f && c.G < 0.3f && c.B < 0.35f && c.B >= c.R, $"{a.Name}: locked colour {c}");
    }

    /// <summary>
    /// Aircraft and missiles share one list of names, and OutlineOf searches the aircraft first, so
    /// a missile must not take an aircraft's name.
    /// </summary>
    public static TheoryData<string> Outlines()
    {
        var data = new TheoryData<string>();
        foreach (var a in Library.Aircraft) data.Add(a.Name);
        foreach (var m in Library.Missiles) data.Add(m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_collider_outline_is_simple_counter_clockwise_and_follows_the_model_from_above(string name)
    {
        var (outline, model) = OutlineOf(name);
        Assert.InRange(outline.Length, 8, 16);
        Assert.True(MeshChecks.IsSimplePolygon(outline), $"{name}: outline crosses itself");
        Assert.True(PolygonMath.SignedArea(outline) > 0f, $"{name}: outline is clockwise");
        // The origin is the model's own centre point, so the collider has to enclose it.
        Assert.True(PolygonMath.Contains(outline, Vector2.Zero), $"{name}: outline misses the centre");

        // Sample the bounds: the outline should cover most of what is drawn (a little less is forgiving) and
        // hardly anything that is not.
        int drawn = 0, both = 0, outlined = 0;
        // Over a model two units long this gives about 100 samples along its length.
        const float step = 0.02f;
        for (var x = model.BoundsMin.X; x <= model.BoundsMax.X; x += step)
        for (var y = model.BoundsMin.Y; y <= model.BoundsMax.Y; y += step)
        {
            var p = new Vector2(x, y);
            var inModel = MeshChecks.Covers(model, p);
            var inOutline = PolygonMath.Contains(outline, p);
            if (inModel) drawn++;
            if (inOutline) outlined++;
            if (inModel && inOutline) both++;
        }
        // Two ratios are needed: this one fails an outline that is too small, the next one that is
        // too large. With 1000 samples drawn, 900 outlined and 850 in both, they are 85% and 94%,
        // and both pass.
        Assert.True(both >= 0.8 * drawn, $"{name}: outline covers {both * 100 / drawn}% of the model");
        Assert.True(both >= 0.9 * outlined, $"{name}: {100 - both * 100 / outlined}% of the outline is empty sky");
    }

    private static (Vector2[] Outline, Mesh Model) OutlineOf(string name)
    {
        foreach (var a in Library.Aircraft)
            if (a.Name == name) return (a.Outline, a.Model);
        foreach (var m in Library.Missiles)
            if (m.Name == name) return (m.Outline, m.Model);
        throw new KeyNotFoundException(name);
    }

    [Fact]
    public void Missile_kinds_are_numbered_in_order_and_sized_like_missiles()
    {
        Assert.True(Library.Missiles.Count >= 3);
        for (var k = 0; k < Library.Missiles.Count; k++)
        {
            var m = Library.Missiles[k];
            // A missile's kind must equal its place in the list, so one can be used to find the
            // other.
            Assert.Equal(k, m.Kind);
            Assert.InRange(m.Model.BoundsMax.Y - m.Model.BoundsMin.Y, 0.9f, 1.3f);
            // The exhaust must sit at the tail, at most 0.1 in front of the rearmost point of the
            // model.
            Assert.True(m.ColliderRadius > 0f && m.ExhaustPoint.Y < m.Model.BoundsMin.Y + 0.1f);
        }
        // Kinds outside the list are clamped: 99 gives the last missile and -1 the first, rather
        // than an exception.
        Assert.Same(Library.Missiles[^1], Library.Missile(99));
        Assert.Same(Library.Missiles[0], Library.Missile(-1));
    }

    [Fact]
    public void Pickups_are_about_a_unit_across()
    {
        // Similar sizes let the pickups stand in for one another at the same scale; 0.8 to 1.2
        // leaves room for their different shapes.
        foreach (var mesh in new[] { Library.Coin, Library.Mine, Library.ShieldToken, Library.BoostToken, Library.MagnetToken, Library.CoinDoublerToken })
        {
            Assert.InRange(mesh.BoundsMax.X - mesh.BoundsMin.X, 0.8f, 1.2f);
            Assert.InRange(mesh.BoundsMax.Y - mesh.BoundsMin.Y, 0.8f, 1.2f);
        }
    }
}
