using System.Numerics;
using Gatehold.Platform;
using Gatehold.SceneSetup;

namespace Gatehold.Tests.Game;

public sealed class GroundRowsTests
{
    private static (Vector4, float) Hills(float x, float z) => (new Vector4(x * 0.1f, z * 0.1f, 0.5f, 1f), MathF.Max(0f, MathF.Abs(x) - 1f) * (0.3f + (0.05f * z)));

    // Rows laid out evenly must give the even grid exactly, or the fine part of the ground would change.
    [Fact]
    public void A_grid_on_even_rows_is_the_even_grid_and_rows_must_rise()
    {
        var even = new MeshBuilder().Grid(-3f, 3f, -2f, 4f, 0.5f, Hills).Build();
        var rows = Enumerable.Range(0, 13).Select(j => -2f + (0.5f * j)).ToArray();
        var listed = new MeshBuilder().Grid(-3f, 3f, 0.5f, rows, Hills).Build();

        Assert.Equal(even.Positions, listed.Positions);
        Assert.Equal(even.Normals, listed.Normals);
        Assert.Equal(even.Colors, listed.Colors);
        Assert.Equal(even.Indices, listed.Indices);

        Assert.Throws<ArgumentException>(() => new MeshBuilder().Grid(0f, 1f, 0.5f, [0f], Hills));
        Assert.Throws<ArgumentException>(() => new MeshBuilder().Grid(0f, 1f, 0.5f, [0f, 1f, 1f], Hills));
    }

    // The ground's long rows lie under the HUD band, where the haze is full; if the camera or the band
    // moved so that the band's edge reached them, they would show.
    [Fact]
    public void The_long_rows_of_the_ground_start_beyond_the_hud_bands_edge()
    {
        using var game = GameSession.Start();
        var cam = game.Scene.FindFirst<Camera>()!;
        var edge = cam.ScreenPointToRay(new Vector2(cam.PixelWidth * 0.5f, cam.PixelHeight * (1f - (World.HudBandBottom / 1920f))));
        Assert.True(edge.Direction.Y < 0f);
        var hit = edge.GetPoint(-edge.Origin.Y / edge.Direction.Y);

        var rows = World.GroundRows();
        var firstLong = Array.FindIndex(rows, z => z >= World.FineRowsEnd);
        Assert.Equal(World.FineRowsEnd, rows[firstLong]);
        Assert.All(rows[..firstLong].Zip(rows[1..(firstLong + 1)]), p => Assert.Equal(0.5f, p.Second - p.First));
        Assert.Equal(World.GroundEnd, rows[^1]);
        Assert.InRange(hit.Z, 9f, World.FineRowsEnd - 1f);
    }
}
