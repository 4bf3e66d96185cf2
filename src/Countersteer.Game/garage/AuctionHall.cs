using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The auction hall that stands in for the garage while the auction is open: velvet walls, a round wooden stage
/// round the turntable with brass posts and a red carpet, tiers of seats full of bidders, spot beams on the car, and
/// a hanging four-sided lot board with the lot's number, car and price. Rivals raise a paddle when they bid.
/// </summary>
public sealed class AuctionHall : Component
{
    const float Half = 13f;
    const float WallHeight = 6.5f;
    const int BoardWidth = 256, BoardHeight = 112;
    /// <summary>How long a bidder holds the paddle up, in seconds.</summary>
    const float PaddleHold = 1.4f;

    static readonly Color Velvet = new(0.3f, 0.05f, 0.07f);
    static readonly Color Wood = new(0.28f, 0.16f, 0.08f);
    static readonly Color Gold = new(0.9f, 0.7f, 0.3f);
    static readonly Color BoardInk = new(1f, 0.82f, 0.35f);

    /// <summary>The board's picture; every lot and every bid redraws it.</summary>
    public Texture2D Board { get; } = new("lot board", BoardWidth, BoardHeight);

    readonly List<Transform> _paddles = new();
    float[] _raised = [];
    int _lotNumber;
    string _lotName = "";
    int _bids;

    public static AuctionHall Build(SceneObject parent)
    {
        var hall = parent.AddComponent<AuctionHall>();
        hall.Walls();
        hall.Stage();
        hall.Seats();
        hall.Beams();
        hall.LotBoard();
        hall._raised = new float[hall._paddles.Count];
        hall.ShowLot(0, "", 0);
        return hall;
    }

    // ---- what the auction tells the hall ------------------------------------------------------------------------

    public void ShowLot(int number, string carName, int price)
    {
        _lotNumber = number;
        _lotName = carName;
        ShowPrice(price);
    }

    public void ShowPrice(int price)
    {
        Board.Fill(new Color(0.04f, 0.03f, 0.03f));
        for (int x = 0; x < BoardWidth; x++)
        {
            Board.SetPixel(x, 2, Gold);
            Board.SetPixel(x, BoardHeight - 3, Gold);
        }
        PixelFont.DrawCentred(Board, _lotNumber > 0 ? "LOT " + _lotNumber : "AUCTION", BoardWidth / 2, 10, 2, Gold);
        PixelFont.DrawCentred(Board, _lotName, BoardWidth / 2, 36, 4, Color.White);
        if (price > 0) PixelFont.DrawCentred(Board, price + "$", BoardWidth / 2, 78, 3, BoardInk);
        Board.MarkChanged();
    }

    /// <summary>A rival raised: a bidder in the crowd lifts a paddle and the board shows the new price.</summary>
    public void RivalBid(int price)
    {
        ShowPrice(price);
        if (_paddles.Count == 0) return;
        // Spread the bids round the room without drawing on any random stream: which hand goes up is only a look.
        _bids++;
        _raised[(_bids * 7 + _lotNumber * 3) % _paddles.Count] = PaddleHold;
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < _paddles.Count; i++)
        {
            float left = _raised[i] = MathF.Max(0f, _raised[i] - Time.UnscaledDeltaTime);
            // Up fast, held, down slower: 0 lies on the lap, 1 is held high.
            float lift = left <= 0f ? 0f : MathEx.Clamp01((PaddleHold - left) / 0.15f) * MathEx.Clamp01(left / 0.4f);
            _paddles[i].LocalRotation = MathEx.Euler(-75f * (1f - lift), 0f, 0f);
            _paddles[i].LocalPosition = new Vector3(_paddles[i].LocalPosition.X, 0.25f + 0.3f * lift, _paddles[i].LocalPosition.Z);
        }
    }

    // ---- building ------------------------------------------------------------------------------------------------

    void Walls()
    {
        var velvet = new List<MeshPart>();
        var wood = new List<MeshPart>();
        var gold = new List<MeshPart>();
        for (int side = 0; side < 4; side++)
        {
            var turn = MathEx.Euler(0f, side * 90f, 0f);
            Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), turn);
            var angles = new Vector3(0f, side * 90f, 0f);
            velvet.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, WallHeight, 0.3f), At(0f, WallHeight / 2f, Half), angles, Color.White));
            wood.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 1.4f, 0.12f), At(0f, 0.7f, Half - 0.2f), angles, Color.White));
            gold.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 0.05f, 0.05f), At(0f, 1.42f, Half - 0.27f), angles, Color.White));
            gold.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 0.05f, 0.05f), At(0f, WallHeight - 0.6f, Half - 0.17f), angles, Color.White));
            // Tall banners between gold pilasters.
            for (int i = -2; i <= 2; i++)
            {
                wood.Add(MeshPart.At(MeshBuilder.Box(0.3f, WallHeight - 1.4f, 0.2f), At(i * 5f + 2.5f, 0.7f + (WallHeight - 1.4f) / 2f, Half - 0.25f), angles, Color.White));
                velvet.Add(MeshPart.At(MeshBuilder.Box(1.6f, 2.6f, 0.05f), At(i * 5f, 3.6f, Half - 0.2f), angles, new Color(0.55f, 0.1f, 0.12f)));
                gold.Add(MeshPart.At(MeshBuilder.Box(1.7f, 0.08f, 0.07f), At(i * 5f, 4.93f, Half - 0.2f), angles, Color.White));
            }
        }
        velvet.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 0.2f, Half * 2f), new Vector3(0f, WallHeight, 0f), Vector3.Zero, new Color(0.35f, 0.3f, 0.3f)));
        Add("Walls", MeshBuilder.Merge("AuctionWalls", velvet.ToArray()), new Material("Velvet", Velvet) { Glossiness = 0.05f });
        Add("Panelling", MeshBuilder.Merge("Panelling", wood.ToArray()), new Material("Wood", Wood) { Glossiness = 0.5f });
        Add("Trim", MeshBuilder.Merge("Trim", gold.ToArray()), new Material("Gold", Gold) { Glossiness = 0.9f, Emission = new Color(0.22f, 0.17f, 0.07f) });
    }

    /// <summary>The round stage the turntable sits in, roped off by brass posts, with a red carpet up to it.</summary>
    void Stage()
    {
        Add("Stage", MeshBuilder.Merge("Stage",
                MeshPart.At(MeshBuilder.Cylinder(4.4f, 0.02f, 64), new Vector3(0f, 0f, 0f), Wood),
                MeshPart.At(MeshBuilder.Cylinder(4.5f, 0.012f, 64), new Vector3(0f, -0.002f, 0f), Gold)),
            new Material("Stage", Color.White) { Glossiness = 0.6f });

        var brass = new List<MeshPart>();
        var rope = new List<MeshPart>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f + 22.5f, rad = a * MathEx.Deg2Rad;
            var at = new Vector3(MathF.Sin(rad) * 4.6f, 0f, MathF.Cos(rad) * 4.6f);
            brass.Add(MeshPart.At(MeshBuilder.Cylinder(0.05f, 1f, 12), at + new Vector3(0f, 0.5f, 0f), Color.White));
            brass.Add(MeshPart.At(MeshBuilder.Sphere(0.09f, 12, 6), at + new Vector3(0f, 1.02f, 0f), Color.White));
            // Ropes between neighbouring posts, except across the carpet.
            if (i == 0) continue;
            float mid = (a - 22.5f) * MathEx.Deg2Rad;
            var centre = new Vector3(MathF.Sin(mid) * 4.6f * 0.924f, 0.85f, MathF.Cos(mid) * 4.6f * 0.924f);
            rope.Add(MeshPart.At(MeshBuilder.Cylinder(0.025f, 3.4f, 8, Axis.X), centre, new Vector3(0f, a - 22.5f, 0f), Color.White));
        }
        Add("Posts", MeshBuilder.Merge("Posts", brass.ToArray()), new Material("Brass", new Color(0.85f, 0.65f, 0.25f)) { Glossiness = 0.9f });
        Add("Ropes", MeshBuilder.Merge("Ropes", rope.ToArray()), new Material("Rope", new Color(0.6f, 0.05f, 0.08f)) { Glossiness = 0.2f });
        Add("Carpet", MeshBuilder.Merge("Carpet", MeshPart.At(MeshBuilder.Box(2.4f, 0.02f, 9f), new Vector3(0f, 0.01f, 8.5f), Color.White)),
            new Material("Carpet", new Color(0.5f, 0.05f, 0.07f)) { Glossiness = 0.05f });
    }

    /// <summary>Three rising tiers of seats all round the stage, about half of them taken; some bidders hold paddles.</summary>
    void Seats()
    {
        var seats = new List<MeshPart>();
        var risers = new List<MeshPart>();
        var people = new List<MeshPart>();
        var seat = MeshBuilder.Box(0.56f, 0.42f, 0.5f);
        var back = MeshBuilder.Box(0.56f, 0.6f, 0.08f);
        var torso = MeshBuilder.RoundedBox(new Vector3(0.42f, 0.56f, 0.28f), 0.08f);
        var head = MeshBuilder.Sphere(0.12f, 12, 8);
        Color[] suits = [new(0.1f, 0.1f, 0.12f), new(0.18f, 0.2f, 0.28f), new(0.35f, 0.33f, 0.3f), new(0.4f, 0.08f, 0.1f), new(0.85f, 0.85f, 0.82f)];
        Color[] skins = [new(0.95f, 0.8f, 0.68f), new(0.75f, 0.55f, 0.4f), new(0.45f, 0.3f, 0.2f)];
        int n = 0;
        for (int tier = 0; tier < 3; tier++)
        {
            float radius = 9.6f + tier * 1.2f, floor = tier * 0.36f;
            int count = (int)(MathF.Tau * radius / 1.0f);
            for (int i = 0; i < count; i++)
            {
                float a = i * 360f / count, rad = a * MathEx.Deg2Rad;
                var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
                var at = dir * radius;
                // Leave the aisle where the carpet comes in clear.
                if (at.Z > 0f && MathF.Abs(at.X) < 1.7f) continue;
                var facing = new Vector3(0f, a + 180f, 0f);
                if (floor > 0f) risers.Add(MeshPart.At(MeshBuilder.Box(1.02f, floor, 1.2f), at + new Vector3(0f, floor / 2f, 0f), facing, Color.White));
                seats.Add(MeshPart.At(seat, at + new Vector3(0f, floor + 0.21f, 0f), facing, Color.White));
                seats.Add(MeshPart.At(back, at + dir * 0.26f + new Vector3(0f, floor + 0.6f, 0f), facing, Color.White));
                n++;
                // A fixed pattern fills about half the seats, so every visit shows the same room.
                int h = (int)((uint)n * 2654435761u % 1000u);
                if (h % 100 >= 52) continue;
                var sitting = at + new Vector3(0f, floor, 0f);
                people.Add(MeshPart.At(torso, sitting + dir * 0.05f + new Vector3(0f, 0.72f, 0f), facing, suits[h % suits.Length]));
                people.Add(MeshPart.At(head, sitting + dir * 0.05f + new Vector3(0f, 1.13f, 0f), facing, skins[h / 7 % skins.Length]));
                if (h % 4 == 0 && _paddles.Count < 24) Paddle(sitting - dir * 0.2f + Vector3.Cross(Vector3.UnitY, dir) * 0.26f, a + 180f);
            }
        }
        Add("Seats", MeshBuilder.Merge("Seats", seats.ToArray()), new Material("SeatVelvet", new Color(0.45f, 0.07f, 0.09f)) { Glossiness = 0.1f });
        if (risers.Count > 0) Add("Risers", MeshBuilder.Merge("Risers", risers.ToArray()), new Material("Riser", new Color(0.2f, 0.11f, 0.06f)) { Glossiness = 0.3f });
        Add("Bidders", MeshBuilder.Merge("Bidders", people.ToArray()), new Material("Bidders", Color.White) { Glossiness = 0.2f });
    }

    /// <summary>A numbered paddle resting on a bidder's lap, pivoting at the hand.</summary>
    void Paddle(Vector3 hand, float facing)
    {
        var pivot = Owner.AddChild("Paddle" + _paddles.Count);
        pivot.Transform.LocalPosition = hand;
        pivot.Transform.LocalRotation = MathEx.Euler(0f, facing, 0f);
        var paddle = pivot.AddChild("Board");
        paddle.Transform.LocalRotation = MathEx.Euler(-75f, 0f, 0f);
        paddle.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        paddle.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Paddle",
                MeshPart.At(MeshBuilder.Cylinder(0.015f, 0.3f, 6), new Vector3(0f, 0.15f, 0f), Wood),
                MeshPart.At(MeshBuilder.Cylinder(0.13f, 0.015f, 16, Axis.Z), new Vector3(0f, 0.38f, 0f), Color.White),
                MeshPart.At(MeshBuilder.Cylinder(0.09f, 0.02f, 16, Axis.Z), new Vector3(0f, 0.38f, 0f), new Color(0.75f, 0.1f, 0.1f))),
            new Material("Paddle", Color.White) { Glossiness = 0.3f }).CastShadows = false;
        _paddles.Add(paddle.Transform);
    }

    /// <summary>Three soft beams of light from the ceiling onto the car.</summary>
    void Beams()
    {
        var beams = new List<MeshPart>();
        foreach (float a in new[] { 30f, 150f, 270f })
        {
            float rad = a * MathEx.Deg2Rad;
            var top = new Vector3(MathF.Sin(rad) * 3.5f, WallHeight - 0.2f, MathF.Cos(rad) * 3.5f);
            var foot = new Vector3(0f, 0.3f, 0f);
            var mid = (top + foot) / 2f;
            float length = Vector3.Distance(top, foot);
            float tilt = MathF.Atan2(3.5f, WallHeight - 0.5f) / MathEx.Deg2Rad;
            // The cone's tip is its top: the beam widens toward the floor.
            beams.Add(MeshPart.At(MeshBuilder.Cone(1.5f, length, 24), mid, new Vector3(tilt, a, 0f), Color.White));
        }
        var obj = Add("Beams", MeshBuilder.Merge("Beams", beams.ToArray()),
            new Material("Beam", new Color(1f, 0.9f, 0.7f, 0.07f)) { Unlit = true, Transparent = true });
        obj.CastShadows = false;
    }

    /// <summary>The lot board hanging over the car on four cables, one face toward each side of the room.</summary>
    void LotBoard()
    {
        var board = Owner.AddChild("LotBoard");
        board.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        var faces = new List<MeshPart>();
        var frame = new List<MeshPart>();
        for (int side = 0; side < 4; side++)
        {
            var turn = MathEx.Euler(0f, side * 90f, 0f);
            var angles = new Vector3(0f, side * 90f, 0f);
            faces.Add(MeshPart.At(MeshBuilder.Box(2.4f, 1.05f, 0.02f), Vector3.Transform(new Vector3(0f, 0f, 1.22f), turn), angles, Color.White));
            frame.Add(MeshPart.At(MeshBuilder.Box(2.5f, 1.15f, 0.06f), Vector3.Transform(new Vector3(0f, 0f, 1.19f), turn), angles, Color.White));
            var corner = Vector3.Transform(new Vector3(1.2f, 0f, 1.2f), turn);
            frame.Add(MeshPart.At(MeshBuilder.Cylinder(0.01f, WallHeight - 3.6f, 4), corner + new Vector3(0f, (WallHeight - 2.6f) / 2f + 0.3f, 0f), Color.White));
        }
        board.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("LotBoardFaces", faces.ToArray()),
            new Material("LotBoard", Color.White) { Unlit = true, Texture = Board }).CastShadows = false;
        var trim = board.AddChild("Frame");
        trim.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("LotBoardFrame", frame.ToArray()),
            new Material("LotBoardFrame", new Color(0.08f, 0.07f, 0.07f)) { Glossiness = 0.7f }).CastShadows = false;
    }

    MeshRenderer Add(string name, Mesh mesh, Material material)
    {
        var obj = Owner.AddChild(name);
        var renderer = obj.AddComponent<MeshRenderer>().Set(mesh, material);
        renderer.CastShadows = name is "Posts" or "Bidders" or "Seats";
        return renderer;
    }
}
