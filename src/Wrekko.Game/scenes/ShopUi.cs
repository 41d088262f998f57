/*
 * Puts the whole element shop together in one pass and leaves the running of it to the components
 * it adds. Build creates the three panel managers first, because the receivers on the dummy and
 * the car, the displays on the stage and the tab views are all tied together through those same
 * three objects. BuildStage then gives each manager its displays, and BuildTab gives each its view
 * with all the buttons. The catalogue comes from ElementManager.instance, which must be set before
 * Build runs; without it the display arrays stay empty.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>
/// The element shop of a map scene: a stage far under the course with a turntable per tab and its own camera, the
/// three tab managers, the receivers on the dummy and the car, and the shop's canvas (tabs, browsing, buttons).
/// </summary>
public static class ShopUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so an offset from Top needs a
    /// negative y to move into the parent and one from Bottom a positive y.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Where the stage stands: out of sight of every camera of the run.</summary>
    public static readonly Vector3 StagePosition = new(0f, -300f, 0f);
    /// <summary>
    /// Sizes the three arrays of the icon strip and centres it: with 7, the integer division 7 / 2
    /// puts slot 3 in the middle. An even count would have no middle slot and would sit half a
    /// step, 70 units, to the left.
    /// </summary>
    public const int IconSlots = 7;

    public sealed class Shop
    {
        public required CostumePanelManager Costumes;
        public required VehiclesPanelManager Vehicles;
        public required GadgetPanelManager Gadgets;
        public required Panels Panels;
        public required OpenElementsMenuWithSpecificElementType Opener;
        public required PanelForSpecificElement CostumeView, VehicleView, GadgetView;
        /// <summary>
        /// The dressing of the dummy that rides in the run; the shop's mannequin has one of its
        /// own, which is not handed out.
        /// </summary>
        public required ElementSlots.Dressing Dummy;
    }

    public static Shop Build(GameObject managers, GameManager gm, UIAnimationsManager ui, DummyRig dummy, CarBuilder.Car car, GameObject mainCamera)
    {
        // the managers wake first so the receivers find them when they start
        var costumes = managers.AddComponent<CostumePanelManager>();
        // This one tab covers two element types, which is why BuildStage adds the counts of both
        // when it makes the costume displays.
        costumes.alsoHolding = ElementType.RagdollDummy;
        var vehicles = managers.AddComponent<VehiclesPanelManager>();
        var gadgets = managers.AddComponent<GadgetPanelManager>();
        gadgets.isCheckingGems = true;

        // Attached to the control object where the rig has one, otherwise to its root. The run's
        // dummy is attached as breakable, the mannequin in BuildStage is not.
        var dressing = ElementSlots.Attach(dummy, dummy.Control ?? dummy.Root, breakable: true);
        dressing.Costume.panelManager = costumes;
        dressing.Gadgets.panelManager = gadgets;
        // The receiver gets the same manager as the vehicle tab, so the car in the run and the
        // shop refer to one selection, with the car's own switcher to apply it.
        var carReceiver = car.Root.AddComponent<ElementsOnVehicleReceiver>();
        carReceiver.vehSwitcher = car.Switcher;
        carReceiver.panelManager = vehicles;
        managers.AddComponent<ElementPerksInRun>();
        managers.AddComponent<HipsKickInAir>().hips = dummy.Main;

        // Must run before the panels are set up, since they need its pivot and camera, and after
        // the managers exist, since it writes their display arrays.
        var stage = BuildStage(costumes, vehicles, gadgets, out var pivot, out var shopCamera);
        var panels = managers.AddComponent<Panels>();
        panels.panelsCamera = pivot;
        // The y parts of the three focus values are the yaws BuildStage gives the turntables: 0,
        // 120 and 240 degrees. Move a table and its focus must follow, or the camera looks past
        // it.
        panels.costumeFocus = new Vector3(13f, 0f, 0f);
        panels.vehicleFocus = new Vector3(10f, 120f, 0f);
        panels.gadgetFocus = new Vector3(8f, 240f, 0f);
        panels.cameraMain = mainCamera;
        panels.cameraForThisPanel = shopCamera;
        _ = stage;

        // Order 15 keeps the shop beneath the end-of-run canvases, which use 30 to 40.
        var canvas = Ui.Canvas("ShopCanvas", sortOrder: 15).Transform;
        var root = Ui.Fill("ElementsMenu", canvas);
        // the shop takes every press: none may fall through to the menu's start area
        Ui.Image(root, Color.Clear, ImageShape.Rectangle);
        // The shared animation manager and the back button's closer below hold this same animator,
        // so both act on one panel.
        ui.elementsMenu = Ui.PanelAnimator(root, PanelStyle.Fade);

        // no title in the middle of the bar: the wallet's gem offer pops up there
        Ui.Label(root.Transform, "ShopTitle", "SHOP_TITLE", new Vector2(0, 1), new Vector2(390, -175), new Vector2(260, 100), 60f, Ui.Accent);
        var back = Ui.Button(root.Transform, "ShopBack", "SHOP_BACK", new Vector2(0, 1), new Vector2(140, -175), new Vector2(220, 100), Ui.PanelLight, 44f);
        var closer = back.GameObject.AddComponent<OpenOrCloseWindonOnAnim>();
        closer.opening = false;
        closer.animator = ui.elementsMenu;
        closer.caseForElementsPanel = true;
        closer.panels = panels;
        // Found by name beside the gm button, so renaming ArrowBoost makes this null without an
        // error, as does a missing button or parent. The closer and the opener get the same
        // object, so that closing and opening the shop concern one arrow.
        var arrow = gm.buttonRectTransform?.Transform.Parent?.Find("ArrowBoost")?.GameObject;
        closer.tapBoostOpen = arrow;
        ui.elementsMenuCloseFunctionality = closer;

        // Tabs 320 wide at steps of 340 leave 20 units between them. Only gadgets can be taken
        // off, so the other two views never get a take-off button.
        var costumeView = BuildTab(root.Transform, costumes, ElementType.RagdollCostume, "SHOP_TAB_COSTUMES", -340f, canTakeOff: false);
        var vehicleView = BuildTab(root.Transform, vehicles, ElementType.Vehicle, "SHOP_TAB_VEHICLES", 0f, canTakeOff: false);
        var gadgetView = BuildTab(root.Transform, gadgets, ElementType.Gadget, "SHOP_TAB_GADGETS", 340f, canTakeOff: true);
        panels.costumes = costumeView;
        panels.vehicles = vehicleView;
        panels.gadgets = gadgetView;

        // Without a menu panel the opener still comes back, just without a button, so the two
        // lines below need no check. Its distanceButton may be null, and menuReadOuts with it.
        var opener = BuildMenuButton(managers, gm);
        opener.tapBoost = arrow;
        panels.menuReadOuts = opener.distanceButton;
        return new Shop
        {
            Costumes = costumes, Vehicles = vehicles, Gadgets = gadgets, Panels = panels, Opener = opener,
            CostumeView = costumeView, VehicleView = vehicleView, GadgetView = gadgetView, Dummy = dressing,
        };
    }

    // ---- the stage ---------------------------------------------------------------------------------------

    private static GameObject BuildStage(CostumePanelManager costumes, VehiclesPanelManager vehicles, GadgetPanelManager gadgets,
        out Transform pivot, out GameObject shopCamera)
    {
        var stage = new GameObject("ShopStage");
        stage.Transform.Position = StagePosition;
        Prims.Shape(stage.Transform, "Floor", PrimitiveShape.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(30f, 0.05f, 30f), Color.Hex("#2b2d42"));

        // The pivot stands on the stage's axis, the point the turntables are laid out around, so
        // giving it a table's yaw faces that table. The camera ends up 1.3 + 0.3 = 1.6 above the
        // stage's origin.
        var pivotObj = new GameObject("ShopCameraPivot", stage.Transform);
        pivotObj.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var camObj = new GameObject("ShopCamera", pivotObj.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Depth = 2f;
        cam.ClearColor = Color.Hex("#1d2330");
        // Off until the shop opens. The turntables get this very object as their onlyWhileOn, so
        // they stand still for as long as it is off.
        camObj.SetActive(false);
        pivot = pivotObj.Transform;
        shopCamera = camObj;

        // costumes: a mannequin on a turntable straight ahead
        var costumeTable = Turntable(stage.Transform, "CostumeTurntable", 0f, 5.6f, 1.2f, camObj);
        // Built as a complete dummy so that it looks like the real one, then stripped of its
        // physics step by step below.
        var mannequin = DummyBuilder.BuildStandingFigure(costumeTable, dancing: false);
        if (mannequin.Activation is not null) GameObject.Destroy(mannequin.Activation);
        // a figure to look at, not to touch: no bodies, joints or colliders in the world
        var joints = new List<CharacterJoint>();
        // Joints go before the bodies they tie together, so none is left holding a destroyed body.
        // Each kind is gathered into a list first, inactive parts included, so nothing is
        // destroyed while the hierarchy is being searched.
        mannequin.Root.GetComponentsInChildren(joints, includeInactive: true);
        foreach (var j in joints) GameObject.Destroy(j);
        var colliders = new List<Collider>();
        mannequin.Root.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) GameObject.Destroy(c);
        var bodies = new List<Rigidbody>();
        mannequin.Root.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies) GameObject.Destroy(b);
        mannequin.Renderer.Look = DummyBuilder.Dummy;
        // Attached after the stripping, so nothing it adds is removed by the loops above. It
        // shares its managers with the run's dummy.
        var dressing = ElementSlots.Attach(mannequin, mannequin.Root, breakable: false);
        dressing.Costume.panelManager = costumes;
        dressing.Gadgets.panelManager = gadgets;
        // Sits on the managers' object and not on the mannequin, and holds references to the parts
        // it changes.
        var preview = costumes.GameObject.AddComponent<ShopPreview>();
        preview.manager = costumes;
        preview.dresser = dressing.Costume;
        preview.mannequin = mannequin.Renderer;
        preview.hairpiece = mannequin.Hairpiece;
        // Costumes and dummies are shown on the one mannequin, so their displays are only empty
        // objects that keep the array as long as the tab's list: 8 costumes and 3 dummies would
        // give 11.
        costumes.objectsDisplayers = Markers(costumeTable, ElementCount(ElementType.RagdollCostume) + ElementCount(ElementType.RagdollDummy));

        // cars: each model on the big turntable, in catalogue order
        // far enough that a long car turning on it stays clear of the browse arrows at the screen's sides
        var carTable = Turntable(stage.Transform, "CarTurntable", 120f, 15f, 3.4f, camObj);
        var models = CarBuilder.BuildModels(carTable);
        var carDisplays = new List<GameObject?>();
        if (ElementManager.instance is { } em)
            foreach (var e in em.elements)
            {
                if (e.elementType != ElementType.Vehicle) continue;
                // Catalogue and models are matched by id, not by position, so the two lists may
                // differ in order and length.
                var model = Array.Find(models, m => m.vehicleID == e.CARID);
                if (model?.vehicleObject is { } obj)
                {
                    // Written into the catalogue element itself, so the icon is there for whatever
                    // reads elementIcon later. It is asked for before the model gets its display
                    // turn of 35 degrees.
                    e.elementIcon = ElementIcons.FromObject(obj, e.elementID + "_icon");
                    obj.Transform.LocalRotation = MathUtil.Euler(0, 35f, 0);
                }
                // Added even when no model was found, so that index i stays the i-th vehicle of
                // the catalogue. Three vehicles with no model for the second give object, null,
                // object; skipping the null would show the third car for the second.
                carDisplays.Add(model?.vehicleObject);
            }
        // A model that no vehicle element uses is in no display slot, so nothing working through
        // the displays could hide it; it would stand on the table among the others.
        foreach (var m in models) if (!carDisplays.Contains(m.vehicleObject)) m.vehicleObject?.SetActive(false);
        vehicles.objectsDisplayers = carDisplays.ToArray();

        // gadgets: each one large on its own stand
        var gadgetTable = Turntable(stage.Transform, "GadgetTurntable", 240f, 5f, 1.2f, camObj);
        var gadgetDisplays = new List<GameObject?>();
        if (ElementManager.instance is { } em2)
            foreach (var e in em2.elements)
            {
                if (e.elementType != ElementType.Gadget) continue;
                // One holder for every gadget, even one without a model, which gets an empty
                // holder and so keeps the indices in step with the catalogue.
                var holder = new GameObject("Display_" + e.elementID, gadgetTable);
                holder.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
                holder.Transform.LocalScale = new Vector3(2.8f);
                // Two levels keep the sums apart: the holder has the height and the scale, the
                // inner object the centring offset in the model's own units. A centre at y 0.4
                // gives an offset of -0.4, which the holder's scale turns into 1.12 on the stage.
                var inner = new GameObject("Model", holder.Transform);
                e.meshToPut?.Build(inner.Transform);
                // stand the model on its centre, whatever body part it was placed for
                inner.Transform.LocalPosition = -Centre(e.meshToPut);
                gadgetDisplays.Add(holder);
            }
        gadgets.objectsDisplayers = gadgetDisplays.ToArray();
        return stage;
    }

    /// <summary>
    /// Gives 0 when there is no ElementManager, and Markers then returns an empty array.
    /// </summary>
    private static int ElementCount(ElementType type)
    {
        int n = 0;
        if (ElementManager.instance is { } em)
            foreach (var e in em.elements) if (e.elementType == type) n++;
        return n;
    }

    /// <summary>
    /// The middle of the box round all parts, taking each Scale as the full size of a part centred
    /// on its Position. Parts at x 0 with size 1 and x 2 with size 3 reach from -0.5 to 3.5, so the
    /// centre is 1.5 and not the 1 that averaging the positions would give. No model or no parts
    /// gives zero, which leaves the inner object where it is.
    /// </summary>
    private static Vector3 Centre(ElementModel? model)
    {
        if (model is null || model.Parts.Count == 0) return Vector3.Zero;
        // Starting from the far ends of the range lets the first part set both corners, whatever
        // its position.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in model.Parts)
        {
            min = Vector3.Min(min, p.Position - p.Scale * 0.5f);
            max = Vector3.Max(max, p.Position + p.Scale * 0.5f);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// A slowly turning table at <paramref name="yaw"/> degrees round the camera, <paramref name="distance"/> away. It
    /// turns only while the shop's camera is on: closed, nobody sees it, and turning it moves hundreds of parts a frame.
    /// </summary>
    private static Transform Turntable(Transform stage, string name, float yaw, float distance, float radius, GameObject camera)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        // Turns a point straight ahead by the yaw: the car table, at 120 degrees and distance 15,
        // lands near (13, 0, -7.5) on the stage.
        var at = Vector3.Transform(new Vector3(0, 0, distance), rot);
        // Base and rim stay still on the stage; only the empty top object spins.
        var baseObj = Prims.Shape(stage, name + "Base", PrimitiveShape.Cylinder, at + new Vector3(0, 0.06f, 0), new Vector3(radius * 2f, 0.06f, radius * 2f), Color.Hex("#8d99ae"));
        // Parented beside the base, not under it, so that the position is measured from the stage
        // and the base's flat scale does not squash it. With radius 1.2 the rim is 2.52 across
        // against 2.4, so 0.06 shows all round.
        Prims.Shape(baseObj.Transform.Parent!, name + "Rim", PrimitiveShape.Cylinder, at + new Vector3(0, 0.03f, 0), new Vector3(radius * 2.1f, 0.05f, radius * 2.1f), Ui.Accent);
        var top = new GameObject(name, stage);
        // Models are parented to this unscaled object just above the base, so they turn with it
        // and keep their own proportions.
        top.Transform.LocalPosition = at + new Vector3(0, 0.12f, 0);
        var spin = top.AddComponent<Spin>();
        spin.degreesPerSecond = 30f;
        spin.onlyWhileOn = camera;
        return top.Transform;
    }

    private static GameObject?[] Markers(Transform parent, int n)
    {
        var list = new GameObject?[n];
        for (int i = 0; i < n; i++) list[i] = new GameObject("Display" + i, parent);
        return list;
    }

    // ---- a tab -------------------------------------------------------------------------------------------

    private static PanelForSpecificElement BuildTab(Transform root, PanelManagerForSpecificElements manager, ElementType type, string captionKey,
        float tabX, bool canTakeOff)
    {
        var tab = Ui.Button(root, "Tab" + type, "", Top, new Vector2(tabX, -300), new Vector2(320, 110), Ui.PanelLight);
        tab.GameObject.AddComponent<ChoosePanel>().elementType = type;
        // Created before the caption and the reminder so that they draw over it, and with raycast
        // off so that a press still reaches the tab button.
        var selected = Ui.Fill("Selected", tab.Transform);
        Ui.Image(selected, Ui.Accent, raycast: false);
        var caption = Ui.Label(tab.Transform, "Caption", captionKey, Center, Vector2.Zero, new Vector2(300, 100), 44f);
        var reminder = Ui.Rect("Reminder", tab.Transform, new Vector2(1, 1), new Vector2(-12, -12), new Vector2(40, 40));
        Ui.Image(reminder, Ui.Danger, ImageShape.Circle, raycast: false);
        manager.panelReminder = reminder.GameObject;
        _ = caption;

        var content = Ui.Fill("Content" + type, root);
        var view = content.GameObject.AddComponent<PanelForSpecificElement>();
        view.panelManagerForSpecificElements = manager;
        view.elementsTypeInPanel = type;
        // Manager and view point at each other, so both links have to be set before either is
        // used.
        manager.panel = view;
        // The tab's content and its highlight form one group that goes on and off together. Both
        // start off below, so no tab is open until one is chosen; the view sits on the content
        // object and goes off with it.
        view.activePanelObjects.Add(content.GameObject);
        view.activePanelObjects.Add(selected.GameObject);
        content.GameObject.SetActive(false);
        selected.GameObject.SetActive(false);

        var c = content.Transform;
        var prev = Ui.Button(c, "Previous", "", new Vector2(0, 0.5f), new Vector2(90, 120), new Vector2(130, 170), new Color(0, 0, 0, 0.4f));
        Arrow(prev.Transform, left: true);
        prev.OnClick += view.PreviousSkin;
        var next = Ui.Button(c, "Next", "", new Vector2(1, 0.5f), new Vector2(-90, 120), new Vector2(130, 170), new Color(0, 0, 0, 0.4f));
        Arrow(next.Transform, left: false);
        next.OnClick += view.NextSkin;

        BuildIconStrip(c, manager);

        // its foot clears the banner strip along the bottom of the window
        var card = Ui.Rect("InfoCard", c, Bottom, new Vector2(0, 368), new Vector2(1000, 544));
        Ui.Image(card, Ui.Panel, raycast: false);
        view.displayName = Ui.Label(card.Transform, "Name", "", Top, new Vector2(0, -70), new Vector2(900, 100), 72f);
        view.skinAvailability = Ui.Label(card.Transform, "State", "", Top, new Vector2(0, -150), new Vector2(900, 60), 40f, new Color(1, 1, 1, 0.8f), bold: false, localise: false);
        var perk = Ui.Label(card.Transform, "Perk", "", Top, new Vector2(0, -215), new Vector2(900, 60), 40f, Ui.Good, bold: false);
        // The view gets no reference to this label; the component on it is given the view to work
        // from instead.
        perk.GameObject.AddComponent<ShopPerkLine>().view = view;

        // The buttons below are alternatives placed on the same spot, one for each state of the
        // shown element, so the view must show one state at a time or they cover each other.
        var buttons = Ui.Rect("Buttons", card.Transform, Bottom, new Vector2(0, 170), new Vector2(900, 150));
        var b = buttons.Transform;
        Vector2 big = new(640, 140);
        view.buttonSelectEquip = Wire(Ui.Button(b, "Equip", "SHOP_EQUIP", Center, Vector2.Zero, big, Ui.Good, 56f), view.SelectSkin);
        // Shares its row with the take-off button where there is one: 400 wide at -170 covers -370
        // to 30, and take-off, 360 wide at 230, covers 50 to 410. Without it the button is centred
        // at full width. It has no click handler, because it only shows a state.
        var selectedButton = Ui.Button(b, "Equipped", "SHOP_EQUIPPED", Center, canTakeOff ? new Vector2(-170, 0) : Vector2.Zero,
            canTakeOff ? new Vector2(400, 140) : big, Ui.PanelLight, 52f, Ui.DisabledCaption);
        view.buttonSkinSelected = selectedButton.GameObject;
        if (canTakeOff)
            view.buttonTakeOff = Wire(Ui.Button(b, "TakeOff", "SHOP_TAKE_OFF", Center, new Vector2(230, 0), new Vector2(360, 140), Ui.Danger, 48f), view.TryToTakeOff);
        view.buttonLocked = Ui.Button(b, "Locked", "SHOP_COMING_SOON", Center, Vector2.Zero, big, new Color(0.3f, 0.3f, 0.34f), 52f).GameObject;

        // Made without a caption of its own because it carries two lines, the words above and the
        // time left below. Both are moved 30 to the right to make room for the video mark.
        var tryNow = Ui.Button(b, "TryNow", "", Center, Vector2.Zero, big, Ui.AccentDark);
        tryNow.OnClick += view.TryOutTargetSkin;
        Ui.Label(tryNow.Transform, "Caption", "SHOP_TRY_NOW", Center, new Vector2(30, 22), new Vector2(520, 70), 52f, Ui.Ink).Outline = Color.Clear;
        VideoMark(tryNow.Transform);
        view.timeTillRentingAvailabilityIsOver = Ui.Label(tryNow.Transform, "Left", "", Center, new Vector2(30, -32), new Vector2(520, 50), 34f, Ui.Ink, bold: false, localise: false);
        view.timeTillRentingAvailabilityIsOver.Outline = Color.Clear;
        view.buttonTryNow = tryNow.GameObject;

        // Like the renting button below, it has no handler: it only tells how long is left.
        var soon = Ui.Button(b, "TrySoon", "", Center, Vector2.Zero, big, new Color(0.3f, 0.3f, 0.34f));
        Ui.Label(soon.Transform, "Caption", "SHOP_TRY_SOON", Center, new Vector2(0, 22), new Vector2(600, 70), 44f);
        view.timeTillNextRenting = Ui.Label(soon.Transform, "In", "", Center, new Vector2(0, -32), new Vector2(600, 50), 34f, bold: false, localise: false);
        view.buttonTryNowSoon = soon.GameObject;

        var renting = Ui.Button(b, "RentingNow", "", Center, Vector2.Zero, big, Ui.Good);
        Ui.Label(renting.Transform, "Caption", "SHOP_RENTING_NOW", Center, new Vector2(0, 22), new Vector2(600, 70), 52f, Ui.Ink).Outline = Color.Clear;
        view.timeTillRentingIsOver = Ui.Label(renting.Transform, "Left", "", Center, new Vector2(0, -32), new Vector2(600, 50), 34f, Ui.Ink, bold: false, localise: false);
        view.timeTillRentingIsOver.Outline = Color.Clear;
        view.buttonIsRentingNow = renting.GameObject;

        // For elements with a single price. The combined pair below calls the same two purchase
        // methods but has price labels of its own, so a price has to be written to both sets.
        var cash = Ui.Button(b, "BuyCoins", "", Center, Vector2.Zero, big, Ui.Accent);
        cash.OnClick += view.TryToBuyForCoins;
        view.priceCoins = Price(cash.Transform, Ui.CoinPicture);
        view.buttonForCash = cash.GameObject;
        var gems = Ui.Button(b, "BuyGems", "", Center, Vector2.Zero, big, Ui.Accent);
        gems.OnClick += view.TryToBuyForGems;
        view.priceGems = Price(gems.Transform, Ui.GemPicture);
        view.buttonForGems = gems.GameObject;

        // Only this holder is switched, and both halves follow. At 225 either side and 430 wide
        // they cover -440 to -10 and 10 to 440.
        var either = Ui.Rect("BuyEither", b, Center, Vector2.Zero, new Vector2(900, 140));
        var eitherCoins = Ui.Button(either.Transform, "Coins", "", Center, new Vector2(-225, 0), new Vector2(430, 140), Ui.Accent);
        eitherCoins.OnClick += view.TryToBuyForCoins;
        view.priceCoins2 = Price(eitherCoins.Transform, Ui.CoinPicture);
        var eitherGems = Ui.Button(either.Transform, "Gems", "", Center, new Vector2(225, 0), new Vector2(430, 140), Ui.Accent);
        eitherGems.OnClick += view.TryToBuyForGems;
        view.priceGems2 = Price(eitherGems.Transform, Ui.GemPicture);
        view.buttonBuyForGemsOrCash = either.GameObject;

        // what the wallet lacks: under the single button, or on a half of the combined one
        view.buttonNotEnoughCoinsBig = Short(b, "NotEnoughCoins", new Vector2(0, -105), 640);
        // The buttons end 70 below the centre and this 50-high line covers 80 to 130 below it, so
        // it can show together with its button. The widths 640 and 430 are those of the button
        // above.
        view.buttonNotEnoughGemsBig = Short(b, "NotEnoughGems", new Vector2(0, -105), 640);
        view.buttonNotEnoughCoinsSmall = Short(b, "NotEnoughCoinsSmall", new Vector2(-225, -105), 430);
        view.buttonNotEnoughGemsSmall = Short(b, "NotEnoughGemsSmall", new Vector2(225, -105), 430);
        // Everything starts hidden and the view turns on what applies; a new state button has to
        // join this list or it is visible from the start. The null check is for buttonTakeOff,
        // which exists only where canTakeOff is true.
        foreach (var o in new[] { view.buttonSelectEquip, view.buttonSkinSelected, view.buttonTakeOff, view.buttonLocked, view.buttonTryNow,
                     view.buttonTryNowSoon, view.buttonIsRentingNow, view.buttonForCash, view.buttonForGems, view.buttonBuyForGemsOrCash,
                     view.buttonNotEnoughCoinsBig, view.buttonNotEnoughGemsBig, view.buttonNotEnoughCoinsSmall, view.buttonNotEnoughGemsSmall })
            o?.SetActive(false);
        return view;
    }

    private static GameObject Wire(Button b, Action action)
    {
        b.OnClick += action;
        return b.GameObject;
    }

    /// <summary>
    /// Laid out to fit the narrow 430 half as well: the picture covers 27 to 93 from the left edge,
    /// and the label, shifted by 30, covers 85 to 405. The returned text is for the view to fill
    /// in.
    /// </summary>
    private static Text Price(Transform button, string picture)
    {
        Ui.Picture(button, "Icon", picture, new Vector2(0, 0.5f), new Vector2(60, 0), 66f);
        var t = Ui.Label(button, "Price", "", Center, new Vector2(30, 0), new Vector2(320, 90), 54f, Ui.Ink, localise: false);
        t.Outline = Color.Clear;
        return t;
    }

    private static GameObject Short(Transform parent, string name, Vector2 pos, float width)
    {
        var t = Ui.Label(parent, name, "SHOP_NOT_ENOUGH", Center, pos, new Vector2(width, 50), 36f, Ui.Danger);
        return t.GameObject;
    }

    private static void VideoMark(Transform button)
    {
        // Neither part of the mark takes raycasts, so a press on it still counts for the button
        // beneath.
        var mark = Ui.Rect("VideoMark", button, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(70, 52));
        Ui.Image(mark, Ui.Ink, raycast: false).CornerRadius = 10f;
        var play = Ui.Rect("Play", mark.Transform, Center, new Vector2(3, 0), new Vector2(22, 26));
        Ui.Image(play, Color.White, ImageShape.Circle, raycast: false);
    }

    private static void Arrow(Transform button, bool left)
    {
        Ui.Label(button, "Arrow", left ? "<" : ">", Center, new Vector2(0, 6), new Vector2(120, 160), 110f, localise: false);
    }

    private static void BuildIconStrip(Transform content, PanelManagerForSpecificElements manager)
    {
        var strip = Ui.Rect("Icons", content, Bottom, new Vector2(0, 730), new Vector2(1000, 140));
        // The three arrays run in parallel: index i is the same slot in icons, frames and
        // ownedMarks, so they must be filled together.
        var s = strip.GameObject.AddComponent<ShopIconStrip>();
        s.manager = manager;
        s.icons = new ElementIconView[IconSlots];
        s.frames = new Image?[IconSlots];
        s.ownedMarks = new GameObject?[IconSlots];
        for (int i = 0; i < IconSlots; i++)
        {
            // Slots 0 to 6 land at -420 to 420 in steps of 140; at 126 wide they leave gaps of 14
            // and take up 966 of the strip's 1000.
            var frame = Ui.Rect("Slot" + i, strip.Transform, Center, new Vector2((i - IconSlots / 2) * 140f, 0), new Vector2(126, 126));
            s.frames[i] = Ui.Image(frame, Ui.PanelLight);
            frame.GameObject.AddComponent<Button>();
            // light, so dark outfits and cars show on it as well as the yellow dummy
            var inner = Ui.Rect("Back", frame.Transform, Center, Vector2.Zero, new Vector2(112, 112));
            Ui.Image(inner, Color.Hex("#c3cde0"), raycast: false);
            var icon = Ui.Rect("Icon", frame.Transform, Center, Vector2.Zero, new Vector2(104, 104));
            var view = icon.GameObject.AddComponent<ElementIconView>();
            // Read once, here, and not set by this class, so the manager must already know its
            // type when the strip is built. Costumes leave all three view flags false.
            view.sideView = manager.elementTypeHoldingInPanel == ElementType.Vehicle;
            view.picture = manager.elementTypeHoldingInPanel == ElementType.Vehicle;
            view.pickView = manager.elementTypeHoldingInPanel == ElementType.Gadget;
            s.icons[i] = view;
            var owned = Ui.Rect("Owned", frame.Transform, new Vector2(1, 0), new Vector2(-14, 14), new Vector2(30, 30));
            Ui.Image(owned, Ui.Good, ImageShape.Circle, raycast: false);
            s.ownedMarks[i] = owned.GameObject;
        }
    }

    // ---- the menu's way in ---------------------------------------------------------------------------------

    private static OpenElementsMenuWithSpecificElementType BuildMenuButton(GameObject managers, GameManager gm)
    {
        // the tap-to-play hint sits on the menu panel
        var menu = gm.tapToPlayObj?.Transform.Parent;
        var opener = managers.AddComponent<OpenElementsMenuWithSpecificElementType>();
        opener.distanceButton = gm.boostsRectTransform?.GameObject;
        // The opener is made first so that callers always get one; without a menu panel there is
        // simply no button and no reminder badge.
        if (menu is null) return opener;
        // the right-hand column under the settings, clear of the cannon widget on the left
        var button = Ui.Button(menu, "ShopButton", "SHOP_BUTTON", new Vector2(1, 1), new Vector2(-135, -415), new Vector2(220, 100), Ui.Accent, 40f);
        button.OnClick += opener.OpenPanelWithSpecificType;
        var badge = Ui.Rect("ShopReminder", button.Transform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(34, 34));
        Ui.Image(badge, Ui.Danger, ImageShape.Circle, raycast: false);
        opener.reminder = badge.GameObject;
        return opener;
    }
}
