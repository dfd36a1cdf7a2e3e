using System.Numerics;

namespace Platform.Rendering;

public sealed partial class CameraController
{
    /// <summary>The rectangle an orthographic camera sees on the plane of its look-at point, by its four corners.</summary>
    public struct ViewportPlane
    {
        // Below this squared length a push is no push, so a corner on the boundary stays put.
        const float PushThreshold = 9.9999994e-11f;

        public Vector3 topleft;
        public Vector3 topright;
        public Vector3 bottomright;
        public Vector3 bottomleft;

        /// <summary>The rectangle centred on <paramref name="c"/>, half <paramref name="h"/> across and <paramref name="v"/> deep along the ground directions.</summary>
        public static ViewportPlane Around(Vector3 c, float h, float v, Vector3 xDirection, Vector3 yDirection)
        {
            Vector3 Corner(float across, float up) => new(c.X + across * xDirection.X + up * yDirection.X, c.Y, c.Z + across * xDirection.Z + up * yDirection.Z);
            return new ViewportPlane
            {
                topleft = Corner(-h, v),
                topright = Corner(h, v),
                bottomright = Corner(h, -v),
                bottomleft = Corner(-h, -v),
            };
        }

        /// <summary>The crossing of the diagonals.</summary>
        public readonly Vector3 center => Intersection(topleft, bottomright - topleft, topright, bottomleft - topright);

        public readonly float width => Vector3.Distance(topleft, topright);

        public readonly float height => Vector3.Distance(topleft, bottomleft);

        public void Translate(Vector3 offset)
        {
            topleft += offset;
            topright += offset;
            bottomright += offset;
            bottomleft += offset;
        }

        /// <summary>
        /// Moves the whole rectangle by each corner's distance from the bounds, corner by corner (top left, top
        /// right, bottom right, bottom left), each checked where the pushes before it left it.
        /// </summary>
        public void PushInside(CameraController controller)
        {
            Push(controller, topleft);
            Push(controller, topright);
            Push(controller, bottomright);
            Push(controller, bottomleft);
        }

        void Push(CameraController controller, Vector3 corner)
        {
            var d = controller.ClosestPoint(corner) - corner;
            if (d.LengthSquared() >= PushThreshold) Translate(d);
        }

        /// <summary>The point of the rectangle under a screen point.</summary>
        public readonly Vector3 ScreenToPlanePoint(Camera camera, Vector2 screenPoint)
        {
            var viewport = Camera.ScreenToViewportPoint(new Vector3(screenPoint, 0f));
            return bottomleft + (bottomright - bottomleft) * viewport.X + (topleft - bottomleft) * viewport.Y;
        }

        /// <summary>Where the line through p1 along d1 crosses the line through p2 along d2.</summary>
        public static Vector3 Intersection(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2)
        {
            var cross = Vector3.Cross(d1, d2);
            return p1 + d1 * (Vector3.Dot(Vector3.Cross(p2 - p1, d2), cross) / cross.LengthSquared());
        }
    }
}
