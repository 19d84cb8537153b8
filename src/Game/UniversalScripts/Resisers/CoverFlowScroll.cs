/*
 * Lays the buttons out in a row on a strip, then turns, scales and orders them each frame by their
 * distance from a centre point. Start places them once the list is filled; until then Update does
 * nothing. Update then picks the target button, moves the strip by joystick, wheel or edge
 * trigger, and when nothing moves it hands the target position to the Settle coroutine. Drag,
 * scroll and edge handlers only set the flags, speeds and moves that Update and Settle read, so
 * they may be called at any point between frames.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The map carousel: level buttons turn and shrink with their distance from the centre; the strip settles on one button.</summary>
public class CoverFlowScroll : Component, IBeginDragHandler, IEndDragHandler, IScrollHandler, ICoverFlowTarget
{
    public RectTransform? scrollPanel;
    public List<RectTransform> buttonsArray = new();
    public RectTransform? center;
    public float spacingBetweenButtons;
    public int startButtonIndex;
    public float maxAngle = 89f;
    public float angleChangeSpeed = 10f;
    public float minScale = 0.4f;
    /// <summary>
    /// At 10, a button 30 units off centre has scale 1 - 10 * 30 * 0.001 = 0.7, and from 60 units
    /// on it stays at the default minimum of 0.4.
    /// </summary>
    public float scaleChangeSpeed = 10f;
    /// <summary>
    /// At 100 a settling step covers the whole way once a frame lasts 0.01 s or more, so the first
    /// placement snaps; drags and scrolls lower it to 5 for a visible glide.
    /// </summary>
    public float lerpSpeed = 100f;
    public float horizontalSpeed = 1000f;
    public bool scrollWithMouse;

    public float[]? distance;
    public float distanceBetweenButtons;
    public bool dragging;
    public bool scrolling;
    public bool moveLeft;
    public bool moveRight;
    public bool isScrollingToNearestButton;
    /// <summary>
    /// While true, Update chooses the target by distance; GoToButton clears it so its own choice
    /// stands until the next drag or scroll.
    /// </summary>
    public bool targetNearestButton = true;
    public int minDistanceButtonIndex;
    /// <summary>
    /// Starts at -1, which no button has, so the first idle frame always computes toPosition.
    /// </summary>
    public int minDistanceButtonIndexPrev = -1;
    public float toPosition;
    public float horizontalMove;
    public float zoomMouseVal;

    protected override void Start() => StartCoroutine(PlaceButtons());

    /// <summary>
    /// Clearing the flag lets the next idle Update start Settle again after the component is
    /// enabled.
    /// </summary>
    protected override void OnDisable() => isScrollingToNearestButton = false;

    private IEnumerator PlaceButtons()
    {
        while (buttonsArray.Count == 0) yield return null;
        distance = new float[buttonsArray.Count];
        for (var i = 0; i < buttonsArray.Count; i++)
        {
            // The width is cut to whole units: a width of 200.5 with a spacing of 50 puts the
            // buttons at 0, 250, 500.
            distanceBetweenButtons = (int)buttonsArray[i].rect.width;
            buttonsArray[i].anchoredPosition = new Vector2(i * (distanceBetweenButtons + spacingBetweenButtons), 0);
        }
        if (scrollPanel is not null) scrollPanel.anchoredPosition = new Vector2(-distanceBetweenButtons * startButtonIndex, 0);
    }

    protected override void Update()
    {
        if (distance is null || buttonsArray.Count == 0 || scrollPanel is null) return;
        // The list may change size after the start; the loop below refills every entry, so no old
        // distances need copying.
        if (distance.Length != buttonsArray.Count) distance = new float[buttonsArray.Count];

        var centreX = center is not null ? center.position.X : transform.position.X;
        var smallest = float.MaxValue;
        for (var i = 0; i < buttonsArray.Count; i++)
        {
            var b = buttonsArray[i];
            // World positions are used here, so the strip's own movement counts; d is positive for
            // a button left of the centre.
            var d = centreX - b.position.X;
            distance[i] = d;
            if (maxAngle > 0)
            {
                var e = b.localEulerAngles;
                b.localEulerAngles = new Vector3(e.X, TurnAngle(d, maxAngle, angleChangeSpeed), e.Z);
            }
            if (minScale != 1f)
            {
                var s = ButtonScale(d, minScale, scaleChangeSpeed);
                b.localScale = new Vector3(s, s, s);
            }
            smallest = Math.Min(smallest, Math.Abs(d));
        }
        // Needs the finished minimum, hence a second loop. The exact comparison is sound because
        // smallest was taken from these same values; on a tie the later button wins and ends up as
        // last sibling.
        if (targetNearestButton)
            for (var i = 0; i < buttonsArray.Count; i++)
                if (Math.Abs(distance[i]) == smallest)
                {
                    buttonsArray[i].SetAsLastSibling();
                    minDistanceButtonIndex = i;
                }

        zoomMouseVal = Input.GetAxis("Mouse ScrollWheel");
        // A joystick overrides the other inputs. Without one, the move set by an edge trigger is
        // kept from frame to frame until the pointer leaves.
        if (HelpFunctions.JoystickPresent()) horizontalMove = horizontalSpeed * Input.GetAxis("Horizontal") * Time.deltaTime;
        else if (scrollWithMouse && zoomMouseVal != 0) horizontalMove = Time.deltaTime * zoomMouseVal * horizontalSpeed * -4f;
        else if (!moveLeft && !moveRight) horizontalMove = 0;

        if (horizontalMove != 0)
        {
            // A positive move shifts the strip left and so brings buttons further right to the
            // centre.
            scrollPanel.anchoredPosition -= new Vector2(horizontalMove, 0);
            if (!scrolling)
            {
                lerpSpeed = 5f;
                scrolling = true;
                targetNearestButton = true;
            }
        }
        else scrolling = false;

        if (!dragging && !scrolling)
        {
            // The target position is taken only when the index changes; the range check covers an
            // index left over from a longer list.
            if (minDistanceButtonIndex != minDistanceButtonIndexPrev && minDistanceButtonIndex >= 0 && minDistanceButtonIndex < buttonsArray.Count)
            {
                minDistanceButtonIndexPrev = minDistanceButtonIndex;
                // Shifting the strip by minus the button's own offset puts that button at the
                // strip's resting point, so a button at 500 gives -500.
                toPosition = -(int)buttonsArray[minDistanceButtonIndex].anchoredPosition.X;
            }
            if (!isScrollingToNearestButton) StartCoroutine(Settle());
        }
    }

    private IEnumerator Settle()
    {
        // Marks the endless loop as running so that Update does not start a second one; during a
        // drag or scroll the loop idles instead of ending.
        isScrollingToNearestButton = true;
        while (true)
        {
            if (!dragging && !scrolling) LerpToButton(toPosition);
            yield return null;
        }
    }

    /// <summary>One settling step of the strip toward a position; lands on it within 5 units.</summary>
    public void LerpToButton(float position)
    {
        if (scrollPanel is null) return;
        var p = scrollPanel.anchoredPosition;
        // Moves a share of the remaining way, at most all of it: from -200 toward -300 at speed 5
        // and 0.02 s, a tenth, to -210. Such steps alone would only creep closer, hence the snap
        // below.
        var x = p.X + (position - p.X) * Math.Clamp(Time.smoothDeltaTime * lerpSpeed, 0f, 1f);
        if (Math.Abs(position - x) < 5f) x = position;
        scrollPanel.anchoredPosition = new Vector2(x, p.Y);
    }

    /// <summary>Brings a button to the middle; an index past the buttons is held to the last one.</summary>
    public void GoToButton(int index)
    {
        targetNearestButton = false;
        if (buttonsArray.Count == 0) return;
        index = Math.Clamp(index, 0, buttonsArray.Count - 1);
        minDistanceButtonIndex = index;
        // Raising the buttons in rising order leaves the chosen one as the last sibling, above its
        // left neighbours.
        for (var i = 0; i <= index; i++) buttonsArray[i].SetAsLastSibling();
    }

    public void StartDrag()
    {
        lerpSpeed = 5f;
        dragging = true;
        scrolling = false;
        targetNearestButton = true;
    }

    public void EndDrug() => dragging = false;

    public void StartScroll()
    {
        lerpSpeed = 5f;
        scrolling = true;
        targetNearestButton = true;
    }

    public void EndScroll() => scrolling = false;

    public void PointerEnterLeftEdgeTrigger()
    {
        if (dragging) return;
        moveLeft = true;
        horizontalMove = -horizontalSpeed * Time.deltaTime;
    }

    public void PointerExitLeftEdgeTrigger() => StopEdgeMove(ref moveLeft);

    public void PointerEnterRightEdgeTrigger()
    {
        if (dragging) return;
        moveRight = true;
        horizontalMove = horizontalSpeed * Time.deltaTime;
    }

    public void PointerExitRightEdgeTrigger() => StopEdgeMove(ref moveRight);

    private void StopEdgeMove(ref bool flag)
    {
        flag = false;
        horizontalMove = 0;
        scrolling = false;
    }

    public void OnBeginDrag(PointerEventData e) => StartDrag();
    public void OnEndDrag(PointerEventData e) => EndDrug();
    public void OnScroll(PointerEventData e) => StartScroll();

    /// <summary>The turn of a button about its vertical axis at a distance d from the centre, in degrees.</summary>
    public static float TurnAngle(float d, float maxAngle, float angleChangeSpeed)
    {
        // With a speed of 10, a distance of 40 gives 40 * 0.15 * 10 = 60 degrees, while 100 gives
        // 150 and is held to maxAngle. The sign makes the two sides turn in opposite directions.
        var a = Math.Min(Math.Abs(maxAngle), Math.Abs(d) * 0.15f * angleChangeSpeed);
        return d >= 0 ? -a : a;
    }

    /// <summary>The scale of a button at a distance d from the centre.</summary>
    public static float ButtonScale(float d, float minScale, float scaleChangeSpeed)
        => Math.Max(minScale, 1f - scaleChangeSpeed * Math.Abs(d) * 0.001f);
}
