using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.Physics;
using Contrail.Engine.UI;
using Contrail.Game.Player;
using Contrail.Game.Services;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Progression;

/// <summary>
/// The character screen: every aircraft as a 3D model in one row along x, the current one in the centre and
/// larger; the arrows, a swipe, the Left/Right keys and the D-pad slide the row by one aircraft, with the
/// screen's input off during the slide. Shows the current aircraft's texts and either its price and unlock
/// button or its turning-speed row; selects it for flight.
/// </summary>
public sealed class CharacterScroller : Component
{
    public float minCharacterScale = 1f;
    public float maxCharacterScale = 1.5f;
    public float spaceBetweenCharacters = 10f;
    public float movingAmount = 2f;
    public float snappingTime = 0.3f;
    public Text? totalCoinsTxt;
    public Button? leftArrow;
    public Button? rightArrow;
    public GameObject? lockIcon;
    public CanvasInputReceiver? graphicRaycaster;
    public Text? shipNameTxt;
    public Text? shipTypeTxt;
    public GameObject? characterPriceUI;
    public Text? characterPriceTxt;
    public Button? unlockButton;
    public GameObject? characterUpgradeUI;

    /// <summary>Takes the keyboard focus after a slide to an owned aircraft when the focused control went away.</summary>
    public Button? selectButton;

    /// <summary>The select button's label: it says which aircraft is the one flown.</summary>
    public Text? selectLabel;

    public const string SelectText = "Fly this one";
    public const string FlyingText = "Flying";

    /// <summary>Degrees per second the aircraft on show turn about their vertical axis, so their shape reads.</summary>
    public float showTurnSpeed = 24f;

    public List<GameObject> listCharacter = new();
    public GameObject? currentCharacter;
    private GameObject? _lastCurrentCharacter;
    private static readonly Vector3 characterPosition = Vector3.Zero;
    private static readonly Vector3 originalScale = Vector3.One;
    [NonSerialized] private float _showAngle;
    [NonSerialized] private Selectable? _focusBeforeSlide;
    [NonSerialized] private bool _backAfterSlide;

    /// <summary>True while a slide runs; the screen then takes no input.</summary>
    public bool IsSliding { get; private set; }

    protected override void Start()
    {
        var characters = CharacterManager.Instance?.characters ?? Array.Empty<GameObject>();
        int n = characters.Length;
        if (n == 0) return;
        int s = Math.Clamp(CharacterManager.Instance!.SelectedIndex, 0, n - 1);
        for (int i = 0; i < n; i++)
        {
            var copy = World.Instantiate(characters[i], characterPosition, Quaternion.Identity);
            copy.Transform.SetParent(Transform, keepWorldPlacement: true);
            if (copy.Transform.ChildCount > 0) Discard(copy.Transform.GetChild(0).GameObject);
            // On show only: the carousel's copies take no part in the run's contacts.
            var collider = copy.GetComponent<Collider2D>();
            if (collider is not null) collider.Enabled = false;
            var info = copy.GetComponent<CharacterInfo>()!;
            info.characterSequenceNumber = i;
            listCharacter.Add(copy);
            copy.Transform.LocalScale = originalScale;
            copy.Transform.Position = characterPosition + new Vector3(spaceBetweenCharacters * (i - s), 0f, 0f);
            AddModel(copy, info);
        }
        if (s == 0) SetInteractable(leftArrow, false);
        else if (s == n - 1) SetInteractable(rightArrow, false);
        currentCharacter = listCharacter[s];
        currentCharacter.Transform.LocalScale = originalScale * maxCharacterScale;
        currentCharacter.Transform.Position += new Vector3(0f, 0f, movingAmount);
        _lastCurrentCharacter = null;
        UpdateUI();
    }

    protected override void Update()
    {
        TurnModels();
        if (IsSliding)
        {
            // The back key is this screen's while it slides: kept for the slide's end, never left to the screen below.
            if (World.Ui.TryUseBack()) _backAfterSlide = true;
            return;
        }
        if (_backAfterSlide)
        {
            _backAfterSlide = false;
            BackBtn();
            return;
        }
        if (graphicRaycaster is { Enabled: false }) return;
        var input = World.Input;
        if (input.WasPressed(Key.Left)) ScrollLeft();
        else if (input.WasPressed(Key.Right)) ScrollRight();
        else if (World.Ui.TryUseBack()) BackBtn();
    }

    private void TurnModels()
    {
        _showAngle = (_showAngle + showTurnSpeed * Time.DeltaTime) % 360f;
        var turn = DeterministicGeometry.AxisAngle(Vector3.UnitZ, _showAngle * (MathF.PI / 180f));
        for (int i = 0; i < listCharacter.Count; i++) listCharacter[i].Transform.LocalRotation = turn;
    }

    public void ScrollRight()
    {
        if (currentCharacter is null || IsSliding) return;
        int k = Info(currentCharacter).characterSequenceNumber + 1;
        if (k >= listCharacter.Count) return;
        if (k == listCharacter.Count - 1) SetInteractable(rightArrow, false);
        SetInteractable(leftArrow, true);
        MoveTo(k);
        StartCoroutine(SnappingAllCharacters(-spaceBetweenCharacters));
    }

    public void ScrollLeft()
    {
        if (currentCharacter is null || IsSliding) return;
        int k = Info(currentCharacter).characterSequenceNumber - 1;
        if (k < 0) return;
        if (k == 0) SetInteractable(leftArrow, false);
        SetInteractable(rightArrow, true);
        MoveTo(k);
        StartCoroutine(SnappingAllCharacters(spaceBetweenCharacters));
    }

    private void MoveTo(int k)
    {
        // The controls cannot hold the keyboard focus while their input is off; it comes back after the slide.
        _focusBeforeSlide = World.Ui.Focus.Focused;
        _lastCurrentCharacter = currentCharacter;
        currentCharacter = listCharacter[k];
        characterUpgradeUI?.SetActive(false);
        UpdateUI();
    }

    public void UnlockBtn()
    {
        if (currentCharacter is null) return;
        var info = Info(currentCharacter);
        bool focused = unlockButton is not null && World.Ui.Focus.Focused == unlockButton;
        if (info.Unlock())
        {
            if (currentCharacter.Transform.ChildCount > 0) Discard(currentCharacter.Transform.GetChild(0).GameObject);
            if (info.displayModel is not null) Instantiate(info.displayModel, currentCharacter.Transform);
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.unlock);
        }
        UpdateUI();
        if (focused) KeepFocus(unlockButton!);
    }

    public void SelectBtn()
    {
        if (currentCharacter is null) return;
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
        if (CharacterManager.Instance is { } manager) manager.SelectedIndex = Info(currentCharacter).characterSequenceNumber;
        PlayerController.Instance?.PlayerPrepare();
        UpdateUI();
        BackBtn();
    }

    public void BackBtn()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
        GameObject.SetActive(false);
    }

    public void RefreshList()
    {
        foreach (var aircraft in listCharacter)
        {
            if (aircraft.Transform.ChildCount > 0) Discard(aircraft.Transform.GetChild(0).GameObject);
            AddModel(aircraft, Info(aircraft));
        }
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (totalCoinsTxt is not null) totalCoinsTxt.Content = (CoinManager.Instance?.Coins ?? 0).ToString();
        if (currentCharacter is null) return;
        var info = Info(currentCharacter);
        if (shipNameTxt is not null) shipNameTxt.Content = info.characterName;
        if (shipTypeTxt is not null) shipTypeTxt.Content = info.characterType;
        bool owned = info.IsUnlocked;
        characterPriceUI?.SetActive(!owned);
        characterUpgradeUI?.SetActive(owned);
        lockIcon?.SetActive(!owned);
        if (!owned && characterPriceTxt is not null) characterPriceTxt.Content = info.characterPrice.ToString();
        if (owned && selectLabel is not null)
        {
            int n = CharacterManager.Instance?.characters.Length ?? 0;
            int flown = n == 0 ? -1 : Math.Clamp(CharacterManager.Instance!.SelectedIndex, 0, n - 1);
            selectLabel.Content = info.characterSequenceNumber == flown ? FlyingText : SelectText;
        }
        if (currentCharacter != _lastCurrentCharacter && !owned && unlockButton is not null)
            unlockButton.Interactable = (CoinManager.Instance?.Coins ?? 0) >= info.characterPrice;
    }

    private IEnumerator<object?> SnappingAllCharacters(float snapDistance)
    {
        IsSliding = true;
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = false;
        float total = MathF.Abs(snapDistance);
        float speed = total / snappingTime;
        float sign = snapDistance / total;
        float moved = 0f;
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.tick);
        while (MathF.Abs(moved) < total)
        {
            float r = MathF.Abs(total - MathF.Abs(moved));
            float step = Math.Clamp(sign * speed * Time.DeltaTime, -r, r);
            for (int i = 0; i < listCharacter.Count; i++) MoveAndScaleCharacter(listCharacter[i].Transform, new Vector3(step, 0f, 0f));
            moved += step;
            yield return null;
        }
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = true;
        IsSliding = false;
        if (_focusBeforeSlide is not null) KeepFocus(_focusBeforeSlide);
        _focusBeforeSlide = null;
    }

    /// <summary>Keeps the keyboard focus on the screen: on the given control while usable, else on the unlock or
    /// the select button, whichever is shown.</summary>
    private void KeepFocus(Selectable focused)
    {
        if (focused is { IsActiveAndEnabled: true } && focused.IsInteractable())
        {
            World.Ui.Focus.SetFocus(focused, visible: false);
            return;
        }
        foreach (var fallback in new Selectable?[] { unlockButton, selectButton })
        {
            if (fallback is not { IsActiveAndEnabled: true } || !fallback.IsInteractable()) continue;
            World.Ui.Focus.SetFocus(fallback, visible: false);
            return;
        }
    }

    private void MoveAndScaleCharacter(Transform charTrans, Vector3 moveVector)
    {
        charTrans.Position += moveVector;
        float d = MathF.Abs(charTrans.Position.X - characterPosition.X);
        float half = spaceBetweenCharacters * 0.5f;
        float factor = d < half ? minCharacterScale + (maxCharacterScale - minCharacterScale) * (1f - d / half) : minCharacterScale;
        charTrans.LocalScale = originalScale * factor;
    }

    private void AddModel(GameObject aircraft, CharacterInfo info)
    {
        var model = info.IsUnlocked ? info.displayModel : info.displayModel_Locked;
        if (model is not null) Instantiate(model, aircraft.Transform);
    }

    /// <summary>Destruction waits for the frame's end; hidden and taken out at once, the old model neither shows
    /// beside the new one nor stays its aircraft's first child.</summary>
    private void Discard(GameObject model)
    {
        model.SetActive(false);
        model.Transform.SetParent(null);
        Destroy(model);
    }

    private static CharacterInfo Info(GameObject aircraft) => aircraft.GetComponent<CharacterInfo>()!;

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null) button.Interactable = value;
    }
}
