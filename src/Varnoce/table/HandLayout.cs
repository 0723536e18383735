using System.Numerics;

namespace Varnoce;

/// <summary>What a hand's layout depends on: the container, its cards and size, the card, the screen and the options.</summary>
public readonly record struct HandShape(
    int Container, int Cards, Vector2 Size, float CardWidth, bool IsIPad, int Players,
    bool TwoRows, int Row1Count, bool CurvedCards, bool PotsTurned, bool Reverse2ndPlayer = false);

/// <summary>The targets a hand's layout gives: one position per card, the laying and lifting directions, and the pots' angles.</summary>
public sealed record HandTargets(Vector3[] Positions, Vector3 Direction, Vector3 SelectDirection, float[]? PotAngles);

/// <summary>
/// The layout of a container as plain functions: positions along the seat's line or in two rows,
/// the own hand's arc and fan, the pots crosswise and the seat angles. The views only apply them.
/// </summary>
public static class HandLayout
{
    public const float cardWidthWithOverlap_lerpMax = 0.08f;
    public const float cardWidthWithOverlap_lerpMin = 0.04f;
    public const float cardWidthWithOverlap_lerpWidthFactor = 1f / 15f;

    /// <summary>The step between two cards of a row: the overlap grows with the row, down to a minimum.</summary>
    public static float Spacing(float w, int n)
    {
        float f = cardWidthWithOverlap_lerpMax + (cardWidthWithOverlap_lerpMin - cardWidthWithOverlap_lerpMax) * Math.Min(1f, cardWidthWithOverlap_lerpWidthFactor * n);
        return Math.Max(w * (1 - f * n), w * cardWidthWithOverlap_lerpMin);
    }

    /// <summary>One target per card, in list order.</summary>
    public static HandTargets Positions(HandShape h)
    {
        int n = h.Cards;
        int id = h.Container;
        var result = new Vector3[n];
        if (id == TableModel.Pots)
        {
            // The second pot lies across the first.
            var angles = new float[n];
            for (int i = 0; i < n; i++) angles[i] = i <= 10 ? (h.PotsTurned ? -180 : 0) : (h.PotsTurned ? -90 : 90);
            return new HandTargets(result, Vector3.Zero, Vector3.Zero, angles);
        }
        if (id == TableModel.DrawPileHolder) return new HandTargets(result, Vector3.Zero, Vector3.Zero, null);

        int k = id % 4 / 2 * 2;
        float L;
        Vector3 direction, selectDirection;
        if (id % 2 == 0)
        {
            direction = new Vector3(k - 1, 0, 0);
            selectDirection = new Vector3(0, 1 - k, 0);
            L = h.Size.X;
        }
        else
        {
            direction = id == 1 && h.Reverse2ndPlayer ? new Vector3(0, -1, 0) : new Vector3(0, 1, 0);
            selectDirection = new Vector3(1 - k, 0, 0);
            L = h.Size.Y;
        }
        float c = L * 0.95f;
        float w = h.CardWidth;
        float s = Spacing(w, n);
        var B = direction * (c - w) / 2;
        bool twoRows = id == 0 && h.TwoRows;
        if (c > s * (n - 1) + w)
        {
            Vector3 S;
            if (h.IsIPad)
            {
                if (id > 3) S = B;
                else if (id is 1 or 3 && h.Players == 4) S = new Vector3(B.X, s * (n - 1) / 2, B.Z);
                else S = new Vector3(s * (n - 1) / 2 * (id == 0 ? -1 : 1), B.Y, B.Z);
            }
            // The own hand is centred by the step it advances by, so an overlapping row stays in the middle.
            else S = id == 0 ? new Vector3(-s * (n - 1) / 2, B.Y, B.Z) : B;
            for (int i = 0; i < n; i++) result[i] = S - direction * i * s;
        }
        else if (twoRows)
        {
            int r = Math.Clamp(h.Row1Count, 0, n);
            for (int i = 0; i < n; i++)
            {
                bool top = i < r;
                int q = top ? r : n - r;
                int j = top ? i : i - r;
                float sq = Spacing(w, q);
                result[i] = c > w + sq * (q - 1)
                    ? new Vector3(-sq * (q - 1) / 2, B.Y, B.Z) - direction * j * sq
                    : q == 1 ? B : B - direction * j * (c - w) / (q - 1);
            }
        }
        else
        {
            for (int i = 0; i < n; i++) result[i] = n == 1 ? B : B - direction * i * (c - w) / (n - 1);
        }

        if (id == 0 && n >= 4)
        {
            bool curved = h.CurvedCards;
            if (!twoRows)
            {
                float A = curved ? Math.Min(3 * n, 54) : 0;
                for (int i = 0; i < n; i++) result[i].Y = A * MathF.Sin(MathF.PI * i / n);
                if (n <= 6) result[n - 1].Y = A * MathF.Sin(MathF.PI);
            }
            else
            {
                int r = Math.Clamp(h.Row1Count, 0, n), m = n - r;
                float Ar = curved ? Math.Min(3 * r, 54) : 0, Am = curved ? Math.Min(3 * m, 54) : 0;
                for (int i = 0; i < n; i++)
                    result[i].Y = i < r ? Ar * MathF.Sin(MathF.PI * i / r) + (h.IsIPad ? 80 : 100) : Am * MathF.Sin(MathF.PI * (i - r) / m) - 40;
            }
        }
        return new HandTargets(result, direction, selectDirection, null);
    }

    /// <summary>The own hand's fan: the leftmost card leans one way and the angles fall towards the other; a face-down card leans the other way.</summary>
    public static float[] Fan(int n, bool twoRows, int row1Count, bool curved, Func<int, bool> faceDown)
    {
        var a = new float[n];
        if (n <= 3 || !curved) return a;
        if (twoRows)
        {
            int r = Math.Clamp(row1Count, 0, n), m = n - r;
            for (int i = 0; i < n; i++)
            {
                bool top = i < r;
                int q = top ? r : m, j = top ? i : i - r;
                a[i] = FanAngle(Math.Min(q / 3f, 6), j, q, faceDown(i));
            }
        }
        else
        {
            float R = Math.Min(n / 3f, 6);
            for (int i = 0; i < n; i++) a[i] = FanAngle(R, i, n, faceDown(i));
        }
        return a;
    }

    private static float FanAngle(float R, int i, int n, bool faceDown)
    {
        float z = R * MathF.Cos(MathF.PI * i / n);
        return faceDown ? -z : z;
    }

    /// <summary>
    /// The in-plane angle of a card entering a container: 0 from the discard pile on; the seat's
    /// angle otherwise, turned seats (card-back style 4 or a tournament) lying the other way; a
    /// power administrator sees the seats as they face him.
    /// </summary>
    public static float SeatAngle(int container, int cardContainer, int players, bool turnedSeats, bool isIPad, bool powerAdmin = false)
    {
        if (cardContainer > 3) return 0;
        int h = container;
        float angle;
        if (players == 4)
        {
            if (turnedSeats)
            {
                float a = h % 2 == 0 ? 180 : 90;
                angle = h == 3 && !isIPad ? -a : a;
            }
            else
            {
                float b = h % 2 == 1 ? 90 : 0;
                angle = h == 1 ? -b : b;
            }
        }
        else angle = turnedSeats ? (h % 2 == 0 ? 180 : 90) : 0;
        if (powerAdmin)
        {
            if (players == 4 && h == 3) angle = isIPad ? -90 : 90;
            else if (players == 4 && h == 2) angle = 180;
            else if (players == 2 && h == 1) angle = 180;
        }
        return angle;
    }
}
