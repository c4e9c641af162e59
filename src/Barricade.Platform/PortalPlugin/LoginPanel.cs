using Barricade.Engine.Gui;
using Barricade.Engine.Input;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// Log in or register: a name field and a password field that shows one dot per character,
/// with LOGIN, REGISTER and CLOSE. Click or touch a field to type into it; Tab switches field,
/// Backspace deletes, Enter logs in.
/// </summary>
public sealed class LoginPanel : PortalPanel
{
    public const int MaxPasswordLength = AccountStore.MaxPasswordLength;

    private string _password = "";

    public string NameText { get; private set; } = "";

    /// <summary>The password is never shown or handed out; this is how many dots the field draws.</summary>
    public int PasswordLength => _password.Length;

    public bool PasswordFocused { get; private set; }

    /// <summary>What the panel is waiting for while the plugin checks the account; null when idle.</summary>
    public string? BusyText { get; private set; }

    public bool IsBusy => BusyText is not null;

    public Rect NameField { get; private set; }

    public Rect PasswordField { get; private set; }

    public Rect LoginButton { get; private set; }

    public Rect RegisterButton { get; private set; }

    protected override string Title => "Log in or register";

    /// <summary>Starts the panel with a remembered name; the password field gets the focus when the name is there.</summary>
    public void Begin(string name, string? hint)
    {
        NameText = Trim(name ?? "", AccountNames.MaxLength);
        PasswordFocused = NameText.Length > 0;
        if (hint is not null)
            ShowMessage(hint, error: false);
    }

    /// <summary>Shows that a login or registration is being checked (LOGIN and REGISTER rest meanwhile), or ends that.</summary>
    public void SetBusy(string? text)
    {
        BusyText = text;
        if (text is not null)
            ShowMessage("", error: false);
    }

    /// <summary>Forgets the typed password (after every attempt and when the panel closes).</summary>
    public void ClearPassword() => _password = "";

    protected override void LayoutControls(float w, float h)
    {
        NameField = Row(0.16f, 0.065f);
        PasswordField = Row(0.3f, 0.065f);
        LoginButton = ButtonSlot(0, 3, 0.58f);
        RegisterButton = ButtonSlot(1, 3, 0.58f);
    }

    protected override void Clicked(float gx, float gy)
    {
        if (NameField.Contains(gx, gy))
            PasswordFocused = false;
        else if (PasswordField.Contains(gx, gy))
            PasswordFocused = true;
        else if (LoginButton.Contains(gx, gy))
            Submit(register: false);
        else if (RegisterButton.Contains(gx, gy))
            Submit(register: true);
    }

    protected override void HandleKeys(InputState input)
    {
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            if (PasswordFocused)
                _password = Trim(_password + typed, MaxPasswordLength);
            else
                NameText = Trim(NameText + typed, AccountNames.MaxLength);
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            if (PasswordFocused && _password.Length > 0)
                _password = _password[..^1];
            else if (!PasswordFocused && NameText.Length > 0)
                NameText = NameText[..^1];
        }
        if (input.GetKeyDown(Key.Tab))
            PasswordFocused = !PasswordFocused;
        if (input.GetKeyDown(Key.Enter))
            Submit(register: false);
        base.HandleKeys(input);
    }

    private void Submit(bool register)
    {
        if (Plugin is null || !Owner.ActiveInHierarchy || IsBusy)
            return;
        var password = _password;
        ClearPassword();
        // The store checks again; the panel says it before any hashing.
        if (register && AccountStore.PasswordProblem(password) is { } problem)
        {
            ShowMessage(problem, error: true);
            return;
        }
        Plugin.TryAccount(this, NameText, password, register);
    }

    protected override void OnDestroyed() => ClearPassword();

    private static string Trim(string text, int max) => text.Length <= max ? text : text[..max];

    protected override void DrawControls(GuiPass gui)
    {
        var label = Text(0.03f);
        gui.Label(Row(0.1f, 0.05f), "Name", label);
        gui.Label(Row(0.24f, 0.05f), "Password", label);
        DrawField(gui, NameField, !PasswordFocused);
        DrawField(gui, PasswordField, PasswordFocused);
        var inner = Inset(NameField);
        gui.Color = Color.White;
        gui.Label(inner, NameText + (PasswordFocused ? "" : "_"), Text(0.035f));
        DrawDots(gui, Inset(PasswordField));
        if (BusyText is { } busy)
            gui.Label(Row(0.41f, 0.14f), busy, Text(0.035f, TextAnchor.MiddleCenter, InfoColor));
        else if (Message.Length > 0)
            DrawMessage(gui, Row(0.41f, 0.14f));
        else
            gui.Label(Row(0.41f, 0.14f), $"A new password has {AccountStore.MinPasswordLength} to {AccountStore.MaxPasswordLength} characters.", Text(0.028f, TextAnchor.MiddleCenter, HintColor));
        var buttons = IsBusy ? ControlColor.WithAlpha(0.4f) : ControlColor;
        DrawButton(gui, LoginButton, "LOGIN", buttons);
        DrawButton(gui, RegisterButton, "REGISTER", buttons);
    }

    private void DrawField(GuiPass gui, Rect field, bool focused)
    {
        gui.Color = focused ? new Color(0.85f, 0.75f, 0.3f, 1f) : ControlColor;
        gui.FillRect(field);
        gui.Color = new Color(0.05f, 0.05f, 0.06f, 1f);
        gui.FillRect(new Rect(field.X + 2, field.Y + 2, field.Width - 4, field.Height - 4));
    }

    // One dot per character, never the characters themselves; as many as fit the field.
    private void DrawDots(GuiPass gui, Rect inner)
    {
        var size = 0.4f * inner.Height;
        var gap = 0.5f * size;
        var fit = (int)((inner.Width - size) / (size + gap)) + 1;
        var count = Math.Min(_password.Length, Math.Max(0, fit));
        gui.Color = Color.White;
        for (var k = 0; k < count; k++)
            gui.FillRect(new Rect(inner.X + k * (size + gap), inner.Y + (inner.Height - size) / 2f, size, size));
    }

    private static Rect Inset(Rect r) => new(r.X + 0.02f * r.Width + 4, r.Y + 4, r.Width - 0.04f * r.Width - 8, r.Height - 8);
}
