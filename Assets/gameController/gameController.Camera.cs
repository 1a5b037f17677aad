using System.Collections;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The camera fitted to the screen's shape, the zoom, the screen shake, single-sprite fades and themes.
public sealed partial class gameController
{
    /// <summary>Half-height of the view on the reference portrait screen and on zoomed screens.</summary>
    public const float referenceCamSize = 4.97f;
    /// <summary>Height-to-width ratio of the reference portrait screen: the play field's width stays 2 × 4.97 / 1.774.</summary>
    public const float referenceAspect = 1.774f;
    public const float landscapeCamSize = 4.74f;
    public const float zoomableAspect = 0.6f;
    public const float landscapeUIWidth = 1164f;

    /// <summary>The camera size the screen's shape asks for; the zoom only counts on a zoomable portrait screen.</summary>
    public static float camSizeFor(int width, int height, bool zoomOn)
    {
        if (width >= height) return landscapeCamSize;
        float aspect = width / (float)height;
        if (zoomOn && aspect > zoomableAspect) return referenceCamSize;
        return referenceCamSize / aspect / referenceAspect;
    }

    public void setCamZoom(bool ani, bool resolutionChange)
    {
        int w = screen.width, h = screen.height;
        var cam = engine.mainCamera;
        zoomableDevice = w < h && cam.aspect > zoomableAspect;
        // A window can be resized into or out of a zoomable shape.
        for (int i = 0; i < 3; i++) zoomButtons[i].SetActive(zoomableDevice);

        float distance;
        if (w < h)
        {
            // Width decides, except on portrait screens wider than the layout's own shape, where
            // matching the width would push the menus past the top and bottom edges.
            var reference = canvasScaler.referenceResolution;
            canvasScaler.matchWidthOrHeight = w * reference.Y > h * reference.X ? 1f : 0f;
            uiArea.anchorMin = Vector2.Zero;
            uiArea.anchorMax = Vector2.One;
            uiArea.sizeDelta = Vector2.Zero;
            distance = 450f;
        }
        else
        {
            canvasScaler.matchWidthOrHeight = 1f;
            uiArea.anchorMin = new Vector2(0.5f, 0f);
            uiArea.anchorMax = new Vector2(0.5f, 1f);
            uiArea.sizeDelta = new Vector2(landscapeUIWidth, uiArea.sizeDelta.Y);
            distance = 632f;
        }
        float size = camSizeFor(w, h, settings[SettingIds.Zoom]);

        secretBarrierL.offset = new Vector2(-distance, 0f);
        secretBarrierR.offset = new Vector2(distance, 0f);

        if (ani) StartSequence(zoomAni(size));
        else setCamSizeAndPositions(size);

        if (resolutionChange)
        {
            wallL.setScreenBasedPositions(true, w >= h);
            titleLogo.updateLogoResolutionStuff();
        }
    }

    public void setCamSizeAndPositions(float camSize)
    {
        var cam = engine.mainCamera;
        cam.orthographicSize = camSize;
        background.localScale = new Vector3(backgroundWidthScale(cam, camSize), camSize / referenceCamSize * 2f, 0f);
        var topLeft = cam.ScreenToWorldPoint(new Vector3(0f, cam.pixelHeight, 0f));
        bgScenery.localPosition = new Vector3(0f, 4.3f - topLeft.Y, 0f);
    }

    /// <summary>
    /// 78, which covers every phone; a desktop window can be far wider than that, and then the plane
    /// grows to cover it rather than leave bare edges.
    /// </summary>
    float backgroundWidthScale(Camera cam, float camSize)
    {
        float pictureWidth = background.GetComponent<SpriteRenderer>()?.sprite?.worldSize.X ?? 0f;
        if (!(pictureWidth > 0f)) return 78f;
        return MathF.Max(78f, 2.2f * camSize * cam.aspect / pictureWidth);
    }

    public IEnumerator zoomAni(float camSize)
    {
        float stamp = time.unscaledTime;
        zoomAniTime = stamp;
        float start = stamp;
        const float duration = 0.4f;
        float initial = engine.mainCamera.orthographicSize;
        zoomingAniActive = true;
        bool ended = false;
        while (time.unscaledTime < start + duration && !ended)
        {
            if (zoomAniTime != stamp) ended = true;
            else
            {
                float u = (time.unscaledTime - start) / duration;
                float p = Math.Clamp(1f - (1f - u) * (1f - u), 0f, 1f);
                setCamSizeAndPositions(initial + (camSize - initial) * p);
            }
            yield return null;
        }
        if (zoomAniTime == stamp && !ended)
        {
            setCamSizeAndPositions(camSize);
            zoomingAniActive = false;
        }
    }

    public void toggleZoom()
    {
        settings[SettingIds.Zoom] = !settings[SettingIds.Zoom];
        dataManager.saveGameData(this);
        setCamZoom(true, false);
    }

    public void screenShake(float range, float duration)
    {
        if (settings[SettingIds.ScreenShake]) StartSequence(screenShakeIm(range, duration));
    }

    public IEnumerator screenShakeIm(float range, float duration)
    {
        var cam = engine.mainCamera.gameObject;
        float t = time.unscaledTime;
        while (true)
        {
            float now = time.unscaledTime;
            var p = cam.localPosition;
            if (now >= t + duration)
            {
                cam.localPosition = new Vector3(0f, 0f, p.Z);
                yield break;
            }
            float a = range * (1f - (now - t) / duration);
            cam.localPosition = new Vector3(random.Range(-a, a), random.Range(-a, a), p.Z);
            yield return null;
        }
    }

    public IEnumerator fadeSprite(bool show, SpriteRenderer sprRend, float dur)
    {
        float stamp = time.unscaledTime;
        fadeSprEndTime = stamp;
        fadeSprSprite = sprRend;
        float start = stamp;
        float initial = sprRend.color.a;
        float final = show ? 1f : 0f;
        var c = sprRend.color;
        bool ended = false;
        while (true)
        {
            float now = time.unscaledTime;
            if (now >= start + dur || ended)
            {
                sprRend.color = new Color(c.r, c.g, c.b, final);
                yield break;
            }
            if (fadeSprEndTime != stamp && fadeSprSprite == sprRend)
            {
                // A newer fade of the same sprite owns it; this one jumps to its end next frame.
                ended = true;
                yield return null;
                continue;
            }
            float f = Math.Clamp((now - start) / dur, 0f, 1f);
            sprRend.color = new Color(c.r, c.g, c.b, initial + (final - initial) * f);
            yield return null;
        }
    }

    /// <summary>The six sprite lists of a theme, in the order <see cref="setTheme"/> hands them out.</summary>
    public static readonly string[] themeSpriteLists =
        { "Sprites/walls", "Sprites/conveyor", "Sprites/bgGradient", "Sprites/bgScrollF", "Sprites/bgScenery", "Sprites/bgScrollB" };

    public void setTheme(int id)
    {
        if (!unlockedThemes.Contains(id)) return;
        // Every picture is fetched before anything changes, so a short list leaves the old theme whole.
        var walls = resources.LoadSprites(themeSpriteLists[0])[id];
        var conveyor = resources.LoadSprites(themeSpriteLists[1])[id];
        var gradient = resources.LoadSprites(themeSpriteLists[2])[id];
        var scrollF = resources.LoadSprites(themeSpriteLists[3])[id];
        var scenery = resources.LoadSprites(themeSpriteLists[4])[id];
        var scrollB = resources.LoadSprites(themeSpriteLists[5])[id];
        theme = id;

        themeableSprs[0].sprite = walls;
        themeableSprs[1].sprite = walls;
        for (int i = 2; i <= 5; i++) themeableSprs[i].sprite = conveyor;
        themeableSprs[6].sprite = gradient;
        themeableImgs[0].sprite = gradient;
        themeableImgs[1].sprite = gradient;
        themeableSprs[7].sprite = scrollF;
        for (int i = 0; i < 3; i++) themeableMasks[i].sprite = scrollF;
        themeableSprs[8].sprite = scenery;
        themeableSprs[9].sprite = scrollB;

        themeNameTxt.text = "Using: " + themeNames[id];
        dataManager.saveGameData(this);
    }
}
