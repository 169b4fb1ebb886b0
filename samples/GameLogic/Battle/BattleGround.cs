/*
 * Lays out a flat grid of tiles centred on the origin as one mesh, filling arrays sized up front
 * in a single pass. Tiles share no vertices, so neighbours can differ in colour without blending
 * at their common edge. The caller owns the returned mesh and has to destroy it.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;

namespace GameLogic.Battle;

/// <summary>The arena floor: a checkerboard of tiles on y = 0, coloured per vertex.</summary>
public static class BattleGround
{
    public static Mesh Build(int tilesX, int tilesZ, float tile)
    {
        var light = new Color(0.36f, 0.52f, 0.3f);
        var dark = new Color(0.3f, 0.45f, 0.26f);
        var vertices = new Vector3[tilesX * tilesZ * 4];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var indices = new int[tilesX * tilesZ * 6];
        // Half the extent to the negative side centres the floor: 18 tiles of 1.2 run from -10.8
        // to 10.8.
        var x0 = -tilesX * tile / 2;
        var z0 = -tilesZ * tile / 2;
        for (var z = 0; z < tilesZ; z++)
        {
            for (var x = 0; x < tilesX; x++)
            {
                // Tiles count row by row along x. In a floor 18 wide, x = 2 and z = 1 give tile
                // 20, with vertices 80 to 83 and indices from 120.
                var t = z * tilesX + x;
                var v = t * 4;
                var (ax, az) = (x0 + x * tile, z0 + z * tile);
                // Seen from above with +Z up the screen, these run clockwise.
                vertices[v] = new Vector3(ax, 0, az);
                vertices[v + 1] = new Vector3(ax, 0, az + tile);
                vertices[v + 2] = new Vector3(ax + tile, 0, az + tile);
                vertices[v + 3] = new Vector3(ax + tile, 0, az);
                var c = (x + z) % 2 == 0 ? light : dark;
                for (var k = 0; k < 4; k++)
                {
                    colors[v + k] = c;
                    normals[v + k] = Vector3.UnitY;
                }
                var i = t * 6;
                (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) = (v, v + 1, v + 2, v, v + 2, v + 3);
            }
        }
        var mesh = new Mesh("Ground");
        mesh.Set(vertices, indices, normals, null, colors);
        return mesh;
    }
}
