/*
 * Lays out the hub as a tree of nodes and hands those nodes to the components that run it. Build
 * adds Home and SceneLoad to the root first, and the later steps fill their fields: the menu tiles
 * and loading panel go to SceneLoad, the account panels and pop-ups to Home. The policy and
 * user-name panels must exist before AccountPanels runs, because it reads them back from Home and
 * finds their children by name. Those panels and the pop-ups wait off screen until Home.RunChecks
 * slides in the ones that are needed.
 */
using Fieldwise.Engine;

/// <summary>Builds Home: the brand bar, the menu tiles, the loading panel and the account panels and pop-ups.</summary>
public sealed class HomeScreen : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Home home = root.Add<Home>();
        SceneLoad menu = root.Add<SceneLoad>();

        BuildBrand(root);
        BuildMenu(root, menu);

        home.privacyPolicyPanel = PolicyPanel(root, "privacyPolicyPanel", "togglePrivacyPolicy", "continuePrivacyPolicy");
        home.eulaPanel = PolicyPanel(root, "eulaPanel", "toggleEula", "continueEula");
        home.usernamePanel = UsernamePanel(root);
        AccountPanels(root, home);

        Node update = Kit.PopUp(root, "forceUpdatePopUpPanel", "Home.forceUpdatePopUpPanel.title", "Home.forceUpdatePopUpPanel.body", 760, "refresh-ccw");
        // PopUp returns the card, but the node parked off screen is the card's parent, which also
        // carries the backdrop. Home slides that parent; moving the card alone would leave the
        // pop-up out of view.
        home.forceUpdatePopUpPanel = update.Parent;
        // The button's bottom edge sits 56 above the card's, so with its height of 120 it takes up
        // the lowest 176. PopUp keeps 200 free under the body text, which leaves a gap of 24.
        home.updateButton = Kit.Button(update, "updateButton", "Home.updateButton", 0, -56, Kit.ContentWidth - 96,
            anchor: Kit.BottomCenter);

        Node maintenance = Kit.PopUp(root, "serverMaintenancePopUpPanel", "Home.serverMaintenancePopUpPanel.title",
            "Home.serverMaintenancePopUpPanel.body", 760, "settings");
        home.serverMaintenancePopUpPanel = maintenance.Parent;
        home.serverMaintenanceOkayButton = Kit.Button(maintenance, "serverMaintenanceOkayButton", "Common.ok", 0, -56,
            Kit.ContentWidth - 96, anchor: Kit.BottomCenter);

        BuildLoadingPanel(root, menu);
        // Over everything while a user name is being claimed.
        AccountKit.BusyOverlay(root);
    }

    /// <summary>Gives the policy and user-name panels their controllers; their buttons wait until a toggle or a valid name.</summary>
    private static void AccountPanels(Node root, Home home)
    {
        // The names looked up here are the ones PolicyPanel and UsernamePanel gave their nodes.
        // Rename a node in one place only and the lookup no longer matches.
        CheckPolicies policies = root.Add<CheckPolicies>();
        policies.privacyPolicyPanel = home.privacyPolicyPanel;
        policies.eulaPanel = home.eulaPanel;
        policies.togglePrivacyPolicy = home.privacyPolicyPanel.Find("togglePrivacyPolicy").Get<Toggle>();
        policies.toggleEula = home.eulaPanel.Find("toggleEula").Get<Toggle>();
        policies.continuePrivacyPolicy = home.privacyPolicyPanel.Find("continuePrivacyPolicy");
        policies.continueEula = home.eulaPanel.Find("continueEula");
        policies.continuePrivacyPolicy.SetActive(false);
        policies.continueEula.SetActive(false);

        CheckUsername username = root.Add<CheckUsername>();
        Node panel = home.usernamePanel;
        username.usernamePanel = panel;
        username.usernameForm = panel.Find("usernameForm").Get<TextInput>();
        username.confirmObject = panel.Find("confirmObject");
        username.continueObject = panel.Find("continueObject");
        username.confirmObject.SetActive(false);
        username.continueObject.SetActive(false);
        // The result and error labels share one rectangle, 32 below the confirm button (704 + 120
        // = 824, labels at 856). Both start empty; text in both at once would overlap.
        username.resultText = Kit.Text(panel, "resultText", null, 0, Kit.HeaderHeight + 656, Kit.ContentWidth, 128, Kit.BodySize,
            TextAlign.Center, color: Kit.C.softGreen, anchor: Kit.TopCenter);
        username.errorText = Kit.Text(panel, "errorText", null, 0, Kit.HeaderHeight + 656, Kit.ContentWidth, 128, Kit.BodySize,
            TextAlign.Center, color: Kit.C.softRed, anchor: Kit.TopCenter);
    }

    private static void BuildBrand(Node root)
    {
        Node bar = Kit.Box(root, "brand", 0, 0, Kit.W, 280);
        Node logo = Kit.Box(bar, "brandLogo", Kit.Margin, 0, 136, 136, Kit.MiddleLeft);
        logo.Add<Image>().Sprite = "brand/maker_logo.png";
        // The left edge is 48 + 136 + 32 = 216: margin, logo, gap. "Fieldwise" is the text until
        // the language key is applied over it.
        Kit.Text(bar, "brandTitle", "Initial.title", Kit.Margin + 136 + 32, -26, 700, 96, Kit.TitleSize, bold: true,
            anchor: Kit.MiddleLeft, text: "Fieldwise").Wrap = false;
        Kit.Text(bar, "homeTitle", "Home.title", Kit.Margin + 136 + 32, 50, 700, 60, Kit.CaptionSize,
            color: Kit.C.textSecondary, anchor: Kit.MiddleLeft);
        Kit.Paint(Kit.Box(bar, "brandLine", 0, 0, Kit.W, 2, Kit.BottomLeft), Kit.C.divider);
    }

    private static void BuildMenu(Node root, SceneLoad menu)
    {
        const float gap = 32, tileH = 264, top = 336;
        // Two columns share the content width: (984 - 32) / 2 = 476 for each tile.
        float tileW = (Kit.ContentWidth - gap) / 2;
        for (int i = 0; i < SceneLoad.Menu.Length; i++)
        {
            (string button, string _, string icon) = SceneLoad.Menu[i];
            // The remainder picks the column and the whole-number quotient the row. Tile 3 lands
            // in column 1, row 1: x = 48 + 508 = 556, y = 336 + 296 = 632. Its right edge is then
            // 1032, one margin short of the screen's 1080.
            float x = Kit.Margin + (i % 2) * (tileW + gap);
            float y = top + (i / 2) * (tileH + gap);
            Node tile = Kit.Box(root, button, x, y, tileW, tileH);
            Kit.Paint(tile, Kit.C.surface, Kit.Radius);
            Button b = tile.Add<Button>();
            b.CornerRadius = Kit.Radius;
            Node badge = Kit.Box(tile, button + "Badge", 40, 40, 112, 112);
            Kit.Paint(badge, Kit.C.softGreen.WithAlpha(0.16f), 32);
            Kit.Icon(badge, button + "Icon", icon, 64, 0, 0, Kit.C.softGreen, Kit.Center);
            Label l = Kit.Text(tile, button + "Text", "Home." + button, 40, -32, tileW - 80, 80, Kit.BodySize, bold: true,
                anchor: Kit.BottomLeft);
            l.Wrap = false;
            // The entry's first item serves as node name, as the end of the "Home." language key
            // and as the key SceneLoad finds the button under, so changing it in the menu table
            // affects all three.
            menu.menuButtons[button] = b;
        }
    }

    /// <summary>
    /// Makes one policy panel off screen to the left: body text, a row with the toggle, and a
    /// continue button at the bottom. The names passed in also form the language keys, so each
    /// needs matching "Home." entries.
    /// </summary>
    private static Node PolicyPanel(Node root, string name, string toggleName, string continueName)
    {
        Node panel = Kit.FullPanel(root, name, $"Home.{name}.title");
        Kit.Text(panel, name + "Body", $"Home.{name}.body", 0, Kit.HeaderHeight + 48, Kit.ContentWidth, 240, Kit.BodySize,
            color: Kit.C.textSecondary, anchor: Kit.TopCenter).VAlign = TextVAlign.Top;
        Node row = Kit.Box(panel, toggleName, 0, Kit.HeaderHeight + 336, Kit.ContentWidth, Kit.RowHeight, Kit.TopCenter);
        Kit.Paint(row, Kit.C.surface, Kit.Radius);
        Toggle t = row.Add<Toggle>();
        t.IsOn = false;
        t.SwitchInset = 40;
        // The label begins at 40 and is 240 narrower than the row, which keeps 200 free on the
        // right for the switch.
        Kit.Text(row, toggleName + "Label", $"Home.{toggleName}.label", 40, 0, Kit.ContentWidth - 240, Kit.RowHeight,
            anchor: Kit.MiddleLeft);
        Kit.Button(panel, continueName, $"Home.{continueName}", 0, -Kit.Margin * 2, Kit.ContentWidth, anchor: Kit.BottomCenter);
        return panel;
    }

    /// <summary>
    /// Stacks the name field at 536 and the confirm button at 704, leaving 48 between them, with
    /// continue at the bottom edge. AccountPanels hides both buttons and adds the message labels
    /// under confirm.
    /// </summary>
    private static Node UsernamePanel(Node root)
    {
        Node panel = Kit.FullPanel(root, "usernamePanel", "Home.usernamePanel.title");
        Kit.Text(panel, "usernamePanelBody", "Home.usernamePanel.body", 0, Kit.HeaderHeight + 48, Kit.ContentWidth, 240,
            Kit.BodySize, color: Kit.C.textSecondary, anchor: Kit.TopCenter).VAlign = TextVAlign.Top;
        Kit.Input(panel, "usernameForm", "Home.usernameForm.placeholder", 0, Kit.HeaderHeight + 336, Kit.ContentWidth,
            anchor: Kit.TopCenter).CharacterLimit = 64;
        Kit.Button(panel, "confirmObject", "Home.confirmObject", 0, Kit.HeaderHeight + 504, Kit.ContentWidth,
            style: Kit.Style.Secondary, anchor: Kit.TopCenter);
        Kit.Button(panel, "continueObject", "Home.continueObject", 0, -Kit.Margin * 2, Kit.ContentWidth, anchor: Kit.BottomCenter);
        return panel;
    }

    private static void BuildLoadingPanel(Node root, SceneLoad menu)
    {
        // Fills the whole screen and is switched off here, unlike the account panels, which stay
        // active off screen. SceneLoad receives the panel, slider and percentage label at the end.
        Node panel = Kit.Fill(root, "sceneLoadingPanel");
        Panel p = panel.Add<Panel>();
        p.Color = Kit.C.background.WithAlpha(0.96f);
        panel.SetActive(false);
        Node spinner = Kit.Box(panel, "loadingSpinner", 0, -200, 160, 160, Kit.Center);
        spinner.Add<Image>().Sprite = Kit.IconPath("loader-circle");
        spinner.Get<Image>().Color = Kit.C.softGreen;
        spinner.Add<Spin>();
        Kit.Text(panel, "loadingTitle", "Home.sceneLoadingPanel.title", 0, 0, Kit.ContentWidth, 96, Kit.HeaderSize,
            TextAlign.Center, bold: true, anchor: Kit.Center);
        Node sliderNode = Kit.Box(panel, "loadingProgressSlider", 0, 120, 720, 32, Kit.Center);
        Slider s = sliderNode.Add<Slider>();
        // The slider only displays progress, so it takes no input and shows no handle.
        s.Interactable = false;
        s.ShowHandle = false;
        s.FillColor = Kit.C.softGreen;
        menu.loadingProgressSlider = s;
        // No language key is given, so "0%" stands until the label's text is set through
        // SceneLoad.
        menu.progressPercentageText = Kit.Text(panel, "progressPercentageText", null, 0, 210, 400, 72, Kit.BodySize,
            TextAlign.Center, anchor: Kit.Center, text: "0%");
        menu.sceneLoadingPanel = panel;
    }
}
