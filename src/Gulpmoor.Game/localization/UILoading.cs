using Gulpmoor.Engine;

namespace Game;

/// <summary>The loading block: a question, two answers and a closing line, filled from the current language.</summary>
public sealed class UILoading : Behaviour
{
    public const string KEY_QUESTION = "game_ui_loading_block_question";
    public const string KEY_ANSWER_1 = "game_ui_loading_block_answer_1";
    public const string KEY_ANSWER_2 = "game_ui_loading_block_answer_2";
    public const string KEY_GOODS = "game_ui_loading_goods";

    // Authoring data.
    public Label? textLoadingBlockQuestion;
    public Label? textLoadingBlockAnswer1;
    public Label? textLoadingBlockAnswer2;
    public Label? textLoadingGoods;

    /// <summary>Fills the four labels in the current language.</summary>
    public void SetTextsLoading()
    {
        if (LanguageController.Instance is not { } language) return;
        SetText(textLoadingBlockQuestion, language.GetLanguageString(KEY_QUESTION));
        SetText(textLoadingBlockAnswer1, language.GetLanguageString(KEY_ANSWER_1));
        SetText(textLoadingBlockAnswer2, language.GetLanguageString(KEY_ANSWER_2));
        SetText(textLoadingGoods, language.GetLanguageString(KEY_GOODS));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
