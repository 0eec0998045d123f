/*
 * Turns the words named in the level data into rows of letter-shaped buildings. Build pairs the
 * live levels with their data by index and passes each word to BuildWord, which spaces the letters
 * along one line and has BuildLetter assemble each building: standing mesh, collapse look and
 * piece places. BlockFont supplies both the mesh and the place positions from one glyph table, so
 * the places always match the blocks that are drawn. Its meshes are cached and shared between
 * buildings of the same letter and size.
 */
using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>
/// Letter buildings: each level template that names a word gets one building per letter, block letters
/// lying on the floor like plinths so the round's camera, looking down, reads them. A hidden piece sits
/// over every block.
/// </summary>
public static class BuildingBuild
{
    /// <summary>
    /// Needs ctx.gameplay.levels to be filled first. The loop stops at the shorter of the two
    /// lists, so a live level with no data entry gets no word.
    /// </summary>
    public static void Build(ArenaContext ctx)
    {
        var data = GameData.Current;
        var tuning = data.objects.buildings;
        // One material serves the pieces of every building in every level, so a change to it shows
        // on them all.
        var pieceMaterial = Material.Solid("BuildingPiece", GameData.ColorOf(tuning.pieceColor));
        for (int li = 0; li < ctx.gameplay.levels.Count && li < data.levels.levels.Length; li++)
        {
            var objects = data.levels.levels[li].objects;
            // An empty word is how a level says it has no letter buildings.
            if (objects.word.Length == 0) continue;
            BuildWord(ctx.gameplay.levels[li].transform, objects.word, objects.wordCentre.ToVector(), objects.wordAngle, tuning, pieceMaterial);
        }
    }

    /// <summary>The buildings of one word, centred on <paramref name="centre"/>, under the level template.</summary>
    public static List<Building> BuildWord(Transform level, string word, Vector3 centre, float angle, BuildingsData tuning, Material pieceMaterial)
    {
        // Position and angle go on the holder, so the letters can be laid out along its local X
        // axis and turn with it as one row.
        var holder = Child("Word_" + word, level);
        holder.transform.SetPositionAndRotation(centre, Maths.Euler(0f, angle, 0f));
        float letterWidth = BlockFont.Size * tuning.blockSize;
        // There is one gap fewer than there are letters. With blocks of 2, a gap of 3 and three
        // letters, a letter is 10 wide and the total is 3 * 10 + 2 * 3 = 36.
        float total = word.Length * letterWidth + (word.Length - 1) * tuning.letterGap;
        var list = new List<Building>();
        for (int i = 0; i < word.Length; i++)
        {
            // Starts half a letter in from the left end, because a letter's origin is its middle.
            // In the example of width 36 the letters land at -13, 0 and 13.
            float x = -total / 2 + letterWidth / 2 + i * (letterWidth + tuning.letterGap);
            // Colours repeat when the word is longer than the list, which must hold at least one
            // entry for the remainder to be defined.
            var color = GameData.ColorOf(tuning.letterColors[i % tuning.letterColors.Length]);
            list.Add(BuildLetter(holder.transform, word[i], new Vector3(x, 0, 0), color, tuning, pieceMaterial));
        }
        return list;
    }

    /// <summary>
    /// Builds one letter whose origin is the centre of its 5 × 5 grid at floor level. The mesh and
    /// the places both use that origin, so neither may be offset alone.
    /// </summary>
    public static Building BuildLetter(Transform parent, char letter, Vector3 localPos, Color color, BuildingsData tuning, Material pieceMaterial)
    {
        var go = Child("Letter_" + letter, parent);
        go.transform.localPosition = localPos;
        var building = go.AddComponent<Building>();
        building.blocksToDemolish = tuning.blocksToDemolish;
        building.respawnTime = tuning.respawnTime;
        building.floor = tuning.floor;

        var letterMaterial = Material.Solid("Letter_" + letter, color);
        var mesh = MeshObject("Mesh_" + letter, go.transform, BlockFont.Mesh(letter, tuning.blockSize, tuning.height), letterMaterial, Vector3.Zero, Vector3.One);
        // The collapse as the round's camera sees it: the letter sinks into a heap, a ring runs out.
        var look = Child("Collapse Look", go.transform);
        look.AddComponent<CollapseLook>();
        // The rubble shares the standing letter's mesh and material, so it has to be squashed
        // through its transform: editing the mesh would deform the letter too.
        MeshObject(CollapseLook.RubbleName, look.transform, mesh.mesh!, letterMaterial, Vector3.Zero, Vector3.One);
        var ringGo = Child(CollapseLook.RingName, look.transform);
        ringGo.transform.localPosition = new Vector3(0, 0.1f, 0);
        // A quarter turn about X lays the ring flat, and the 0.1 lift keeps it off the floor
        // plane.
        ringGo.transform.localRotation = Maths.Euler(90, 0, 0);
        var ring = ringGo.AddComponent<SpriteRenderer>();
        ring.shape = SpriteShape.Ring;
        ring.ringInner = 0.8f;
        ring.color = color.WithAlpha(0.85f);
        var type = new BuildType();
        type.meshes.Add(mesh.transform);
        type.piecesMaterials.Add(pieceMaterial);
        building.buildTypes.Add(type);

        var places = Child("Places", go.transform);
        building.placesParent = places.transform;
        // One place per filled block, so an L gets nine. Each sits at half the letter's height,
        // inside the block: with a height of 2 that is y = 1.
        foreach (var (bx, bz) in BlockFont.Blocks(letter))
        {
            var place = Child("Place", places.transform);
            place.transform.localPosition = BlockFont.BlockCentre(bx, bz, tuning.blockSize) + new Vector3(0, tuning.height * 0.5f, 0);
        }
        return building;
    }
}

/// <summary>Capital letters on a 5 × 5 grid of blocks, and the meshes built from them.</summary>
public static class BlockFont
{
    /// <summary>
    /// Blocks in a row and rows in a letter. Each glyph must have at least this many of both, since
    /// Blocks indexes them without checking.
    /// </summary>
    public const int Size = 5;

    // Rows from the top of the letter (far side, +z) down; '#' is a block.
    static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#####", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "####.", "#...#", "####."],
        ['C'] = [".####", "#....", "#....", "#....", ".####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "####.", "#....", "#####"],
        ['F'] = ["#####", "#....", "####.", "#....", "#...."],
        ['G'] = [".####", "#....", "#.###", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#####", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "#####"],
        ['J'] = ["#####", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "###..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "####.", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "####.", "#..#.", "#...#"],
        ['S'] = [".####", "#....", ".###.", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#.#.#", "##.##", "#...#"],
        ['X'] = ["#...#", ".#.#.", "..#..", ".#.#.", "#...#"],
        ['Y'] = ["#...#", ".#.#.", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "...#.", "..#..", ".#...", "#####"],
    };

    /// <summary>The blocks of a letter as (column from the left, row from the near side); an unknown letter is a full square.</summary>
    public static IEnumerable<(int x, int z)> Blocks(char letter)
    {
        // A character without a glyph leaves rows null, which makes the test below accept all 25
        // cells. Lower case finds the capital's glyph.
        glyphs.TryGetValue(char.ToUpperInvariant(letter), out var rows);
        // Row 0 of the glyph is the far side, so z runs backwards: r = 0 gives z = 4 and r = 4
        // gives z = 0. The full bottom row of an L is thus its near edge.
        for (int r = 0; r < Size; r++)
            for (int x = 0; x < Size; x++)
                if (rows == null || rows[r][x] == '#') yield return (x, Size - 1 - r);
    }

    /// <summary>
    /// Moves the grid's middle cell to the origin. With blocks of 2, indices 0, 2 and 4 give -4, 0
    /// and 4.
    /// </summary>
    public static Vector3 BlockCentre(int x, int z, float block) => new((x - (Size - 1) / 2f) * block, 0, (z - (Size - 1) / 2f) * block);

    /// <summary>
    /// Keyed by all three arguments of Mesh. A cached mesh is handed out again as it is, with its
    /// vertex colours already baked in, so callers must not modify what they receive.
    /// </summary>
    static readonly Dictionary<(char, float, float), Mesh> cache = new();

    /// <summary>One mesh of flat-shaded blocks standing on y = 0; faces between neighbouring blocks are left out.</summary>
    public static Mesh Mesh(char letter, float block, float height)
    {
        if (cache.TryGetValue((letter, block, height), out var m)) return m;
        // A set, so that the neighbour tests below are simple lookups.
        var filled = new HashSet<(int, int)>(Blocks(letter));
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        float h = block / 2;
        var top = Color.white;
        var side = GameData.ColorOf(GameData.Current.palettes.scene.buildingSide);
        // Adds a face with four vertices of its own; sharing them with adjoining faces would blend
        // the flat shading and the top and side colours. Corners must follow the outline, in
        // either direction.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color col)
        {
            int o = verts.Count;
            verts.AddRange([a, b, c, d]);
            colors.AddRange([col, col, col, col]);
            var n = Vector3.Cross(b - a, c - a);
            // Picks the winding whose normal agrees with outward. For a top face 2 wide, b - a =
            // (2, 0, 0) and c - a = (2, 0, 2) cross to (0, -4, 0), which points down, so the
            // second order is used.
            if (Vector3.Dot(n, outward) >= 0) tris.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
            else tris.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
        }
        foreach (var (x, z) in filled)
        {
            var c = BlockCentre(x, z, block);
            float x0 = c.X - h, x1 = c.X + h, z0 = c.Z - h, z1 = c.Z + h;
            Quad(new(x0, height, z0), new(x1, height, z0), new(x1, height, z1), new(x0, height, z1), Vector3.UnitY, top);
            // A side is added only where the neighbouring cell is empty. The corner block of an L
            // has neighbours at +x and +z, so it gets just its -x and -z sides. No underside is
            // built.
            if (!filled.Contains((x + 1, z))) Quad(new(x1, 0, z0), new(x1, height, z0), new(x1, height, z1), new(x1, 0, z1), Vector3.UnitX, side);
            if (!filled.Contains((x - 1, z))) Quad(new(x0, 0, z0), new(x0, 0, z1), new(x0, height, z1), new(x0, height, z0), -Vector3.UnitX, side);
            if (!filled.Contains((x, z + 1))) Quad(new(x0, 0, z1), new(x1, 0, z1), new(x1, height, z1), new(x0, height, z1), Vector3.UnitZ, side);
            if (!filled.Contains((x, z - 1))) Quad(new(x0, 0, z0), new(x0, height, z0), new(x1, height, z0), new(x1, 0, z0), -Vector3.UnitZ, side);
        }
        m = new Mesh { name = "Letter_" + letter };
        m.SetData(verts.ToArray(), tris.ToArray());
        m.colors = colors.ToArray();
        cache[(letter, block, height)] = m;
        return m;
    }
}
