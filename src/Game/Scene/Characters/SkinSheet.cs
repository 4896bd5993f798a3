using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// A row of skins standing in their idle pose on a stage, each with its title under it: the store's catalogue at a
/// glance, or the opponents' looks. Built into a scene of its own for a picture.
/// </summary>
public static class SkinSheet
{
    public const float k_FieldOfView = 24f;

    /// <summary>Stands every (look name, title) pair side by side and points a camera at the row; labels need the screen size set.</summary>
    public static IReadOnlyList<SkinBase> Build(Scene i_Scene, IReadOnlyList<(string Name, string Title)> i_Skins, float i_Spacing = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Skins);
        var skins = new List<SkinBase>(i_Skins.Count);
        float width = Math.Max(i_Skins.Count - 1, 0) * i_Spacing;
        var idle = HumanoidControllers.Single(HumanoidClips.Create(HumanoidClip.Idle));

        var floor = new SceneObject(i_Scene, "Stage");
        floor.Transform.Position = new Vector3(width * 0.5f, -0.05f, 0f);
        floor.Transform.LocalScale = new Vector3(width + 3f, 0.1f, 3f);
        floor.AddComponent<MeshRenderer>().Material = new Material(new Color(0.62f, 0.7f, 0.55f)) { Name = "Stage" };

        for (int i = 0; i < i_Skins.Count; i++)
        {
            var (name, _) = i_Skins[i];
            var template = CharacterSkins.Templates.FirstOrDefault(t => t.IsHaveSkin(name)) ?? CharacterSkins.Templates[0];
            var holder = new SceneObject(i_Scene, "Stand." + name);
            // the camera looks back along −Z, so the row runs towards −X to read from left to right
            holder.Transform.Position = new Vector3(width - i * i_Spacing, 0f, 0f);
            holder.Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
            var root = template.Instantiate(i_Scene, holder.Transform, holder.Transform.Position, holder.Transform.WorldRotation);
            var skin = root.GetComponent<SkinBase>()!;
            var animator = holder.AddComponent<Animator>();
            animator.Controller = idle;
            skin.SetSkinName(name, animator);
            skins.Add(skin);
        }

        var cam = new SceneObject(i_Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = k_FieldOfView;
        camera.ClearColor = new Color(0.55f, 0.75f, 0.95f);
        var sun = new SceneObject(i_Scene, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40, 160, 0);
        sun.AddComponent<Light>();
        return skins;
    }

    /// <summary>Places the camera to frame the row at the screen's aspect and writes each title under its skin.</summary>
    public static void Frame(Scene i_Scene, IReadOnlyList<(string Name, string Title)> i_Skins, float i_Spacing = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Skins);
        var camera = Camera.FindMain(i_Scene) ?? throw new InvalidOperationException("the sheet has no camera; build it first");
        float width = Math.Max(i_Skins.Count - 1, 0) * i_Spacing;
        float halfV = MathF.Tan(k_FieldOfView * 0.5f * MathF.PI / 180f);
        float tallest = 0f;
        foreach (var (name, _) in i_Skins)
            if (CharacterSkins.Templates.FirstOrDefault(t => t.IsHaveSkin(name)) is CharacterSkinTemplate t) tallest = MathF.Max(tallest, t.Height);
        float view = MathF.Max(tallest, 1.8f) * 1.6f;
        float distance = MathF.Max(view / (2f * halfV), (width * 0.5f + i_Spacing * 0.7f) / (halfV * camera.Aspect));
        camera.Transform.Position = new Vector3(width * 0.5f, view * 0.5f, distance);
        camera.Transform.LookAt(new Vector3(width * 0.5f, view * 0.4f, 0f));

        var canvasObject = new SceneObject(i_Scene, "Titles", rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        float fontSize = Math.Clamp(camera.PixelWidth / MathF.Max(i_Skins.Count, 1) * 0.16f, 14f, 30f);
        for (int i = 0; i < i_Skins.Count; i++)
        {
            Vector3 feet = camera.WorldToScreenPoint(new Vector3(width - i * i_Spacing, -0.1f, 0.4f));
            var label = new SceneObject(i_Scene, "Title." + i_Skins[i].Name, canvasObject.Transform, rectTransform: true);
            var rect = label.RectTransform!;
            rect.SetAnchor(Vector2.Zero);
            rect.Pivot = new Vector2(0.5f, 1f);
            // under the feet, but never cut off by the picture's lower edge
            rect.AnchoredPosition = new Vector2(feet.X, MathF.Max(feet.Y, fontSize * 1.8f));
            rect.SizeDelta = new Vector2(i_Spacing / (width + i_Spacing) * camera.PixelWidth * 1.2f + 40f, fontSize * 1.6f);
            var text = label.AddComponent<Text>();
            text.Content = i_Skins[i].Title;
            text.FontSize = fontSize;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
            text.OutlineColor = new Color(0.1f, 0.12f, 0.2f, 0.9f);
            text.OutlineWidth = 2.5f;
            text.RaycastTarget = false;

            // the store icon above each skin
            var template = CharacterSkins.Templates.FirstOrDefault(t => t.IsHaveSkin(i_Skins[i].Name));
            if (template?.GetSkinIcon(i_Skins[i].Name) is not { } icon) continue;
            Vector3 top = camera.WorldToScreenPoint(new Vector3(width - i * i_Spacing, tallest, 0f));
            var iconObject = new SceneObject(i_Scene, "Icon." + i_Skins[i].Name, canvasObject.Transform, rectTransform: true);
            var iconRect = iconObject.RectTransform!;
            iconRect.SetAnchor(Vector2.Zero);
            iconRect.Pivot = new Vector2(0.5f, 1f);
            iconRect.AnchoredPosition = new Vector2(top.X, camera.PixelHeight - 12f);
            float side = fontSize * 3.4f;
            iconRect.SizeDelta = new Vector2(side, side);
            var image = iconObject.AddComponent<Image>();
            image.Sprite = icon;
            image.RaycastTarget = false;
        }
    }
}
