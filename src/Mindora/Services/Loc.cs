// The key catalogue of every localized text. Each constant is "/" + group + "/" + name and
// must match the vocabularies in content/loc exactly ("LangugeText", "NoTks" and "pharaoh" included).
namespace Mindora.Services;

/// <summary>
/// Gives code a compile-checked name for each localized text key, so a mistyped key name fails the
/// build instead of reaching a text lookup. It holds no texts, no state and no logic: the classes
/// only nest constants, one class per key group, and a caller passes the chosen constant to
/// whatever resolves the text. The four large groups are keyed by level number and do not cover the
/// same levels, so a key assembled at run time from a number can name something that has no
/// constant here. The remaining groups belong to screens, dialogs and shared labels, and many short
/// names repeat between them, so the group is part of a key's identity.
/// </summary>
public static class Loc
{
    /// <summary>
    /// Adds a level of nesting only: "ID" appears in no key. Loc.ID.Quit.QuitText is the string
    /// "/Quit/QuitText", whose first segment is the class directly below this one. The compiler
    /// checks the names but not the values, so an edited literal still builds whether or not a
    /// vocabulary holds it. Because these are const, their values are copied into any assembly that
    /// uses them, and a changed value reaches such an assembly only when it is rebuilt as well.
    /// </summary>
    public static class ID
    {
        /// <summary>
        /// Holds 145 keys for 66 different levels between 1 and 197, so most level numbers have
        /// none. A letter after the number separates several texts of one level: the usual set is a
        /// and b, fourteen levels go on to c, and only 42 and 54 reach d. Some keys carry no letter
        /// and two end in a word, so the suffix cannot be derived from the level number. Each level
        /// listed here also has a numbered key in both Hint and LevelText.
        /// </summary>
        public static class BubbleText
        {
            public const string Level1a = "/BubbleText/Level1a";
            public const string Level1b = "/BubbleText/Level1b";
            public const string Level2a = "/BubbleText/Level2a";
            public const string Level2b = "/BubbleText/Level2b";
            public const string Level4a = "/BubbleText/Level4a";
            public const string Level4b = "/BubbleText/Level4b";
            public const string Level9a = "/BubbleText/Level9a";
            public const string Level9b = "/BubbleText/Level9b";
            public const string Level12a = "/BubbleText/Level12a";
            public const string Level12b = "/BubbleText/Level12b";
            /// <summary>
            /// Level 17 has an "a" text without a "b", as do levels 40 and 78. Code that steps
            /// through the letters of a level has to allow for a sequence of one;
            /// "/BubbleText/Level17b" is not a key of this catalogue.
            /// </summary>
            public const string Level17a = "/BubbleText/Level17a";
            public const string Level19a = "/BubbleText/Level19a";
            public const string Level19b = "/BubbleText/Level19b";
            public const string Level21a = "/BubbleText/Level21a";
            public const string Level21b = "/BubbleText/Level21b";
            public const string Level22a = "/BubbleText/Level22a";
            public const string Level22b = "/BubbleText/Level22b";
            public const string Level24a = "/BubbleText/Level24a";
            public const string Level24b = "/BubbleText/Level24b";
            public const string Level31a = "/BubbleText/Level31a";
            public const string Level31b = "/BubbleText/Level31b";
            public const string Level33a = "/BubbleText/Level33a";
            public const string Level33b = "/BubbleText/Level33b";
            /// <summary>
            /// The first key of level 36 has no letter although the second one is Level36b.
            /// Building the pair from the number and the letters a and b would give
            /// "/BubbleText/Level36a", which is not defined here, so use the constant itself.
            /// </summary>
            public const string Level36 = "/BubbleText/Level36";
            public const string Level36b = "/BubbleText/Level36b";
            public const string Level37a = "/BubbleText/Level37a";
            public const string Level37b = "/BubbleText/Level37b";
            public const string Level40a = "/BubbleText/Level40a";
            /// <summary>
            /// One of the two longest letter sequences in the group: level 42 runs from a to d, as
            /// level 54 does further down. With the single-text levels, this means the number of
            /// texts has to be known per level and cannot be taken as a fixed two.
            /// </summary>
            public const string Level42a = "/BubbleText/Level42a";
            public const string Level42b = "/BubbleText/Level42b";
            public const string Level42c = "/BubbleText/Level42c";
            public const string Level42d = "/BubbleText/Level42d";
            public const string Level46a = "/BubbleText/Level46a";
            public const string Level46b = "/BubbleText/Level46b";
            public const string Level54a = "/BubbleText/Level54a";
            public const string Level54b = "/BubbleText/Level54b";
            public const string Level54c = "/BubbleText/Level54c";
            public const string Level54d = "/BubbleText/Level54d";
            public const string Level56a = "/BubbleText/Level56a";
            public const string Level56b = "/BubbleText/Level56b";
            public const string Level58a = "/BubbleText/Level58a";
            public const string Level58b = "/BubbleText/Level58b";
            public const string Level58c = "/BubbleText/Level58c";
            public const string Level60a = "/BubbleText/Level60a";
            public const string Level60b = "/BubbleText/Level60b";
            public const string Level62a = "/BubbleText/Level62a";
            public const string Level62b = "/BubbleText/Level62b";
            public const string Level68a = "/BubbleText/Level68a";
            public const string Level68b = "/BubbleText/Level68b";
            public const string Level70a = "/BubbleText/Level70a";
            public const string Level70b = "/BubbleText/Level70b";
            public const string Level70c = "/BubbleText/Level70c";
            public const string Level72a = "/BubbleText/Level72a";
            public const string Level72b = "/BubbleText/Level72b";
            public const string Level74a = "/BubbleText/Level74a";
            public const string Level74b = "/BubbleText/Level74b";
            public const string Level78a = "/BubbleText/Level78a";
            public const string Level80a = "/BubbleText/Level80a";
            public const string Level80b = "/BubbleText/Level80b";
            public const string Level84a = "/BubbleText/Level84a";
            public const string Level84b = "/BubbleText/Level84b";
            public const string Level86a = "/BubbleText/Level86a";
            public const string Level86b = "/BubbleText/Level86b";
            public const string Level86c = "/BubbleText/Level86c";
            public const string Level88a = "/BubbleText/Level88a";
            public const string Level88b = "/BubbleText/Level88b";
            public const string Level90a = "/BubbleText/Level90a";
            public const string Level90b = "/BubbleText/Level90b";
            /// <summary>
            /// The suffix is a word instead of the next letter, so level 90 has three keys but no
            /// Level90c. A walk through a, b, c would find two of them and pass over this one.
            /// </summary>
            public const string Level90Paper = "/BubbleText/Level90Paper";
            public const string Level92a = "/BubbleText/Level92a";
            public const string Level92b = "/BubbleText/Level92b";
            public const string Level92c = "/BubbleText/Level92c";
            public const string Level94a = "/BubbleText/Level94a";
            public const string Level94b = "/BubbleText/Level94b";
            public const string Level98a = "/BubbleText/Level98a";
            public const string Level98b = "/BubbleText/Level98b";
            /// <summary>
            /// A level with a single text and no letter at all. Levels 108, 120 and 170 are written
            /// the same way, whereas 17, 40 and 78 also have one text but keep the "a". Both forms
            /// occur, so neither can be assumed for a level with one text.
            /// </summary>
            public const string Level102 = "/BubbleText/Level102";
            public const string Level104a = "/BubbleText/Level104a";
            public const string Level104b = "/BubbleText/Level104b";
            public const string Level104c = "/BubbleText/Level104c";
            /// <summary>
            /// Stands beside the sequence a, b, c of level 104, which therefore has four keys. Like
            /// Level90Paper it can be reached only by its full name, not by counting letters.
            /// </summary>
            public const string Level104Mom = "/BubbleText/Level104Mom";
            public const string Level106a = "/BubbleText/Level106a";
            public const string Level106b = "/BubbleText/Level106b";
            public const string Level108 = "/BubbleText/Level108";
            public const string Level112a = "/BubbleText/Level112a";
            public const string Level112b = "/BubbleText/Level112b";
            public const string Level114a = "/BubbleText/Level114a";
            public const string Level114b = "/BubbleText/Level114b";
            public const string Level116a = "/BubbleText/Level116a";
            public const string Level116b = "/BubbleText/Level116b";
            public const string Level116c = "/BubbleText/Level116c";
            public const string Level118a = "/BubbleText/Level118a";
            public const string Level118b = "/BubbleText/Level118b";
            public const string Level118c = "/BubbleText/Level118c";
            public const string Level120 = "/BubbleText/Level120";
            public const string Level122a = "/BubbleText/Level122a";
            public const string Level122b = "/BubbleText/Level122b";
            public const string Level124a = "/BubbleText/Level124a";
            public const string Level124b = "/BubbleText/Level124b";
            public const string Level124c = "/BubbleText/Level124c";
            public const string Level128a = "/BubbleText/Level128a";
            public const string Level128b = "/BubbleText/Level128b";
            public const string Level128c = "/BubbleText/Level128c";
            public const string Level132a = "/BubbleText/Level132a";
            public const string Level132b = "/BubbleText/Level132b";
            public const string Level134a = "/BubbleText/Level134a";
            public const string Level134b = "/BubbleText/Level134b";
            public const string Level138a = "/BubbleText/Level138a";
            public const string Level138b = "/BubbleText/Level138b";
            public const string Level138c = "/BubbleText/Level138c";
            public const string Level140a = "/BubbleText/Level140a";
            public const string Level140b = "/BubbleText/Level140b";
            public const string Level142a = "/BubbleText/Level142a";
            public const string Level142b = "/BubbleText/Level142b";
            public const string Level148a = "/BubbleText/Level148a";
            public const string Level148b = "/BubbleText/Level148b";
            public const string Level148c = "/BubbleText/Level148c";
            public const string Level149a = "/BubbleText/Level149a";
            public const string Level149b = "/BubbleText/Level149b";
            public const string Level149c = "/BubbleText/Level149c";
            public const string Level152a = "/BubbleText/Level152a";
            public const string Level152b = "/BubbleText/Level152b";
            public const string Level166a = "/BubbleText/Level166a";
            public const string Level166b = "/BubbleText/Level166b";
            public const string Level166c = "/BubbleText/Level166c";
            public const string Level170 = "/BubbleText/Level170";
            public const string Level176a = "/BubbleText/Level176a";
            public const string Level176b = "/BubbleText/Level176b";
            public const string Level181a = "/BubbleText/Level181a";
            public const string Level181b = "/BubbleText/Level181b";
            public const string Level183a = "/BubbleText/Level183a";
            public const string Level183b = "/BubbleText/Level183b";
            public const string Level185a = "/BubbleText/Level185a";
            public const string Level185b = "/BubbleText/Level185b";
            public const string Level187a = "/BubbleText/Level187a";
            public const string Level187b = "/BubbleText/Level187b";
            public const string Level189a = "/BubbleText/Level189a";
            public const string Level189b = "/BubbleText/Level189b";
            public const string Level193a = "/BubbleText/Level193a";
            public const string Level193b = "/BubbleText/Level193b";
            public const string Level195a = "/BubbleText/Level195a";
            public const string Level195b = "/BubbleText/Level195b";
            public const string Level197a = "/BubbleText/Level197a";
            public const string Level197b = "/BubbleText/Level197b";
            public const string Level197c = "/BubbleText/Level197c";
        }

        /// <summary>
        /// C# keywords are lower case, so Break is an ordinary identifier here and needs no @
        /// prefix; the same goes for Continue in ContinuePanel. Title is also a name in IQPack and
        /// ScrollBack, with a different key in each, which is why the group has to be written with
        /// it.
        /// </summary>
        public static class Break
        {
            public const string BackIn = "/Break/BackIn";
            public const string Earned = "/Break/Earned";
            public const string RewardIn = "/Break/RewardIn";
            public const string Thanks = "/Break/Thanks";
            /// <summary>
            /// The three Tip keys are told apart by a name and not by a number. Code that picks one
            /// of them needs its own list of these constants, and a fourth tip has to be added to
            /// that list as well as here.
            /// </summary>
            public const string TipBrainQuiz = "/Break/TipBrainQuiz";
            public const string TipDotConnect = "/Break/TipDotConnect";
            public const string TipSnake = "/Break/TipSnake";
            public const string Title = "/Break/Title";
        }

        /// <summary>
        /// Collects labels that are not tied to one group of the catalogue. Some have a close
        /// relative elsewhere with its own key and so its own translation: ComingSoonText exists in
        /// Message too, SkipLevelText stands near Result.SkipText, and NoHeart near
        /// HeartPanel.NoLivesText. Changing the text of one leaves its relative as it was, so check
        /// which constant a screen uses before editing a vocabulary.
        /// </summary>
        public static class Common
        {
            public const string AvailableNextUpdateText = "/Common/AvailableNextUpdateText";
            public const string CloseText = "/Common/CloseText";
            public const string ComingSoonText = "/Common/ComingSoonText";
            public const string CongratulationText = "/Common/CongratulationText";
            public const string CurrentLevel = "/Common/CurrentLevel";
            public const string FreeText = "/Common/FreeText";
            public const string GetMoreHint = "/Common/GetMoreHint";
            /// <summary>
            /// A string that shares its name with the sibling class ID.LevelText.
            /// Loc.ID.Common.LevelText is this one key, while Loc.ID.LevelText is the whole group
            /// of level texts and cannot be passed as a value. Inside Common the short name means
            /// the constant, because the inner declaration hides the outer one.
            /// </summary>
            public const string LevelText = "/Common/LevelText";
            public const string LevelNotLoadedText = "/Common/LevelNotLoadedText";
            public const string MessageText = "/Common/MessageText";
            public const string NeedFillAll = "/Common/NeedFillAll";
            public const string NewChallengeUnlocked = "/Common/NewChallengeUnlocked";
            public const string NextFree = "/Common/NextFree";
            public const string NextText = "/Common/NextText";
            public const string NoHeart = "/Common/NoHeart";
            /// <summary>
            /// This numbered run starts at 0 and ends at 4, giving five keys. The other numbered
            /// runs in the catalogue, such as EndGame.Random and Shop.Skin, start at 1. An index
            /// drawn from 0 up to but not including 5 therefore fits here unchanged, while the same
            /// index would need 1 added for the others.
            /// </summary>
            public const string Noti0 = "/Common/Noti0";
            public const string Noti1 = "/Common/Noti1";
            public const string Noti2 = "/Common/Noti2";
            public const string Noti3 = "/Common/Noti3";
            public const string Noti4 = "/Common/Noti4";
            public const string OkText = "/Common/OkText";
            public const string Page = "/Common/Page";
            public const string PlayNormalModeText = "/Common/PlayNormalModeText";
            public const string PlayNowText = "/Common/PlayNowText";
            public const string PlayText = "/Common/PlayText";
            public const string PleaseWait = "/Common/PleaseWait";
            public const string ShowYourEvidence = "/Common/ShowYourEvidence";
            public const string SkipLevelText = "/Common/SkipLevelText";
            public const string StartText = "/Common/StartText";
            public const string Unlimited = "/Common/Unlimited";
            /// <summary>
            /// One of two separate keys for unlocking a mode, the other being UnlockIQMode below.
            /// The mode is part of the key name and not an argument filled into a shared text, so a
            /// further mode would need a constant and a vocabulary entry of its own.
            /// </summary>
            public const string UnlockEmojiMode = "/Common/UnlockEmojiMode";
            public const string UnlockIQMode = "/Common/UnlockIQMode";
            public const string WatchAds = "/Common/WatchAds";
            public const string YouReceived = "/Common/YouReceived";
        }

        /// <summary>
        /// Quote is defined here and also in Daily and FeedbackPanel, each time with another first
        /// segment. "/ContinuePanel/Quote" and "/Daily/Quote" are therefore separate texts, and
        /// copying code from one panel to another means changing the group as well.
        /// </summary>
        public static class ContinuePanel
        {
            public const string Continue = "/ContinuePanel/Continue";
            /// <summary>
            /// The abbreviation is part of the stored key and not only of the C# name. Spelling out
            /// the constant alone would be harmless to the lookup but would break the match between
            /// name and value; spelling out the value needs the same change in the vocabularies.
            /// </summary>
            public const string NoTks = "/ContinuePanel/NoTks";
            public const string Quote = "/ContinuePanel/Quote";
            public const string WannaContinue = "/ContinuePanel/WannaContinue";
        }

        /// <summary>
        /// DailyReward below is not the only one: Settings has a constant of that name as well. The
        /// values "/Daily/DailyReward" and "/Settings/DailyReward" differ, so a new wording has to
        /// be entered under both keys if the two places are to read alike.
        /// </summary>
        public static class Daily
        {
            public const string Claimed = "/Daily/Claimed";
            public const string DailyReward = "/Daily/DailyReward";
            public const string Day = "/Daily/Day";
            public const string GetReward = "/Daily/GetReward";
            public const string NextGiftIn = "/Daily/NextGiftIn";
            public const string Quote = "/Daily/Quote";
            /// <summary>
            /// The X comes before the digit, as in Result.X2CoinText, and the name would not
            /// compile the other way round, since a C# identifier cannot begin with a digit. The
            /// multiplier is fixed in the key, so another multiplier would call for another key.
            /// </summary>
            public const string X2Reward = "/Daily/X2Reward";
        }

        /// <summary>
        /// The only level group without gaps: it has a key for each level from 1 to 200, followed
        /// by ten Random keys that belong to no level. For a level in that range "/EndGame/Level"
        /// plus the number is therefore defined; 37, for example, gives "/EndGame/Level37". Numbers
        /// below 1 or above 200 have no constant. Levels 161, 163, 171, 180, 190, 192, 196 and 200
        /// have a text here and in no other level group.
        /// </summary>
        public static class EndGame
        {
            /// <summary>
            /// The numbers are written without leading zeros, so a key built in code must use the
            /// plain form: "Level1", not "Level001". As a consequence, sorting the keys as text
            /// puts Level10 before Level2, and the order by level has to come from the number.
            /// </summary>
            public const string Level1 = "/EndGame/Level1";
            public const string Level2 = "/EndGame/Level2";
            public const string Level3 = "/EndGame/Level3";
            public const string Level4 = "/EndGame/Level4";
            public const string Level5 = "/EndGame/Level5";
            public const string Level6 = "/EndGame/Level6";
            public const string Level7 = "/EndGame/Level7";
            public const string Level8 = "/EndGame/Level8";
            public const string Level9 = "/EndGame/Level9";
            public const string Level10 = "/EndGame/Level10";
            public const string Level11 = "/EndGame/Level11";
            public const string Level12 = "/EndGame/Level12";
            public const string Level13 = "/EndGame/Level13";
            public const string Level14 = "/EndGame/Level14";
            public const string Level15 = "/EndGame/Level15";
            public const string Level16 = "/EndGame/Level16";
            public const string Level17 = "/EndGame/Level17";
            public const string Level18 = "/EndGame/Level18";
            public const string Level19 = "/EndGame/Level19";
            public const string Level20 = "/EndGame/Level20";
            public const string Level21 = "/EndGame/Level21";
            public const string Level22 = "/EndGame/Level22";
            public const string Level23 = "/EndGame/Level23";
            public const string Level24 = "/EndGame/Level24";
            public const string Level25 = "/EndGame/Level25";
            public const string Level26 = "/EndGame/Level26";
            public const string Level27 = "/EndGame/Level27";
            public const string Level28 = "/EndGame/Level28";
            public const string Level29 = "/EndGame/Level29";
            public const string Level30 = "/EndGame/Level30";
            public const string Level31 = "/EndGame/Level31";
            public const string Level32 = "/EndGame/Level32";
            public const string Level33 = "/EndGame/Level33";
            public const string Level34 = "/EndGame/Level34";
            public const string Level35 = "/EndGame/Level35";
            public const string Level36 = "/EndGame/Level36";
            public const string Level37 = "/EndGame/Level37";
            public const string Level38 = "/EndGame/Level38";
            public const string Level39 = "/EndGame/Level39";
            public const string Level40 = "/EndGame/Level40";
            public const string Level41 = "/EndGame/Level41";
            public const string Level42 = "/EndGame/Level42";
            public const string Level43 = "/EndGame/Level43";
            public const string Level44 = "/EndGame/Level44";
            public const string Level45 = "/EndGame/Level45";
            public const string Level46 = "/EndGame/Level46";
            public const string Level47 = "/EndGame/Level47";
            public const string Level48 = "/EndGame/Level48";
            public const string Level49 = "/EndGame/Level49";
            public const string Level50 = "/EndGame/Level50";
            public const string Level51 = "/EndGame/Level51";
            public const string Level52 = "/EndGame/Level52";
            public const string Level53 = "/EndGame/Level53";
            public const string Level54 = "/EndGame/Level54";
            public const string Level55 = "/EndGame/Level55";
            public const string Level56 = "/EndGame/Level56";
            public const string Level57 = "/EndGame/Level57";
            public const string Level58 = "/EndGame/Level58";
            public const string Level59 = "/EndGame/Level59";
            public const string Level60 = "/EndGame/Level60";
            public const string Level61 = "/EndGame/Level61";
            public const string Level62 = "/EndGame/Level62";
            public const string Level63 = "/EndGame/Level63";
            public const string Level64 = "/EndGame/Level64";
            public const string Level65 = "/EndGame/Level65";
            public const string Level66 = "/EndGame/Level66";
            public const string Level67 = "/EndGame/Level67";
            public const string Level68 = "/EndGame/Level68";
            public const string Level69 = "/EndGame/Level69";
            public const string Level70 = "/EndGame/Level70";
            public const string Level71 = "/EndGame/Level71";
            public const string Level72 = "/EndGame/Level72";
            public const string Level73 = "/EndGame/Level73";
            public const string Level74 = "/EndGame/Level74";
            public const string Level75 = "/EndGame/Level75";
            public const string Level76 = "/EndGame/Level76";
            public const string Level77 = "/EndGame/Level77";
            public const string Level78 = "/EndGame/Level78";
            public const string Level79 = "/EndGame/Level79";
            public const string Level80 = "/EndGame/Level80";
            public const string Level81 = "/EndGame/Level81";
            public const string Level82 = "/EndGame/Level82";
            public const string Level83 = "/EndGame/Level83";
            public const string Level84 = "/EndGame/Level84";
            public const string Level85 = "/EndGame/Level85";
            public const string Level86 = "/EndGame/Level86";
            public const string Level87 = "/EndGame/Level87";
            public const string Level88 = "/EndGame/Level88";
            public const string Level89 = "/EndGame/Level89";
            public const string Level90 = "/EndGame/Level90";
            public const string Level91 = "/EndGame/Level91";
            public const string Level92 = "/EndGame/Level92";
            public const string Level93 = "/EndGame/Level93";
            public const string Level94 = "/EndGame/Level94";
            public const string Level95 = "/EndGame/Level95";
            public const string Level96 = "/EndGame/Level96";
            public const string Level97 = "/EndGame/Level97";
            public const string Level98 = "/EndGame/Level98";
            public const string Level99 = "/EndGame/Level99";
            public const string Level100 = "/EndGame/Level100";
            public const string Level101 = "/EndGame/Level101";
            public const string Level102 = "/EndGame/Level102";
            public const string Level103 = "/EndGame/Level103";
            public const string Level104 = "/EndGame/Level104";
            public const string Level105 = "/EndGame/Level105";
            public const string Level106 = "/EndGame/Level106";
            public const string Level107 = "/EndGame/Level107";
            public const string Level108 = "/EndGame/Level108";
            public const string Level109 = "/EndGame/Level109";
            public const string Level110 = "/EndGame/Level110";
            public const string Level111 = "/EndGame/Level111";
            public const string Level112 = "/EndGame/Level112";
            public const string Level113 = "/EndGame/Level113";
            public const string Level114 = "/EndGame/Level114";
            public const string Level115 = "/EndGame/Level115";
            public const string Level116 = "/EndGame/Level116";
            public const string Level117 = "/EndGame/Level117";
            public const string Level118 = "/EndGame/Level118";
            public const string Level119 = "/EndGame/Level119";
            public const string Level120 = "/EndGame/Level120";
            public const string Level121 = "/EndGame/Level121";
            public const string Level122 = "/EndGame/Level122";
            public const string Level123 = "/EndGame/Level123";
            public const string Level124 = "/EndGame/Level124";
            public const string Level125 = "/EndGame/Level125";
            public const string Level126 = "/EndGame/Level126";
            public const string Level127 = "/EndGame/Level127";
            public const string Level128 = "/EndGame/Level128";
            public const string Level129 = "/EndGame/Level129";
            public const string Level130 = "/EndGame/Level130";
            public const string Level131 = "/EndGame/Level131";
            public const string Level132 = "/EndGame/Level132";
            public const string Level133 = "/EndGame/Level133";
            public const string Level134 = "/EndGame/Level134";
            public const string Level135 = "/EndGame/Level135";
            public const string Level136 = "/EndGame/Level136";
            public const string Level137 = "/EndGame/Level137";
            public const string Level138 = "/EndGame/Level138";
            public const string Level139 = "/EndGame/Level139";
            public const string Level140 = "/EndGame/Level140";
            public const string Level141 = "/EndGame/Level141";
            public const string Level142 = "/EndGame/Level142";
            public const string Level143 = "/EndGame/Level143";
            public const string Level144 = "/EndGame/Level144";
            public const string Level145 = "/EndGame/Level145";
            public const string Level146 = "/EndGame/Level146";
            public const string Level147 = "/EndGame/Level147";
            public const string Level148 = "/EndGame/Level148";
            public const string Level149 = "/EndGame/Level149";
            public const string Level150 = "/EndGame/Level150";
            public const string Level151 = "/EndGame/Level151";
            public const string Level152 = "/EndGame/Level152";
            public const string Level153 = "/EndGame/Level153";
            public const string Level154 = "/EndGame/Level154";
            public const string Level155 = "/EndGame/Level155";
            public const string Level156 = "/EndGame/Level156";
            public const string Level157 = "/EndGame/Level157";
            public const string Level158 = "/EndGame/Level158";
            public const string Level159 = "/EndGame/Level159";
            public const string Level160 = "/EndGame/Level160";
            public const string Level161 = "/EndGame/Level161";
            public const string Level162 = "/EndGame/Level162";
            public const string Level163 = "/EndGame/Level163";
            public const string Level164 = "/EndGame/Level164";
            public const string Level165 = "/EndGame/Level165";
            public const string Level166 = "/EndGame/Level166";
            public const string Level167 = "/EndGame/Level167";
            public const string Level168 = "/EndGame/Level168";
            public const string Level169 = "/EndGame/Level169";
            public const string Level170 = "/EndGame/Level170";
            public const string Level171 = "/EndGame/Level171";
            public const string Level172 = "/EndGame/Level172";
            public const string Level173 = "/EndGame/Level173";
            public const string Level174 = "/EndGame/Level174";
            public const string Level175 = "/EndGame/Level175";
            public const string Level176 = "/EndGame/Level176";
            public const string Level177 = "/EndGame/Level177";
            public const string Level178 = "/EndGame/Level178";
            public const string Level179 = "/EndGame/Level179";
            public const string Level180 = "/EndGame/Level180";
            public const string Level181 = "/EndGame/Level181";
            public const string Level182 = "/EndGame/Level182";
            public const string Level183 = "/EndGame/Level183";
            public const string Level184 = "/EndGame/Level184";
            public const string Level185 = "/EndGame/Level185";
            public const string Level186 = "/EndGame/Level186";
            public const string Level187 = "/EndGame/Level187";
            public const string Level188 = "/EndGame/Level188";
            public const string Level189 = "/EndGame/Level189";
            public const string Level190 = "/EndGame/Level190";
            public const string Level191 = "/EndGame/Level191";
            public const string Level192 = "/EndGame/Level192";
            public const string Level193 = "/EndGame/Level193";
            public const string Level194 = "/EndGame/Level194";
            public const string Level195 = "/EndGame/Level195";
            public const string Level196 = "/EndGame/Level196";
            public const string Level197 = "/EndGame/Level197";
            public const string Level198 = "/EndGame/Level198";
            public const string Level199 = "/EndGame/Level199";
            /// <summary>
            /// The upper end of the level run. If the game gains a level 201, this group needs a
            /// new constant to stay free of gaps, because code that relies on a key per level has
            /// nothing to fall back on in the catalogue itself.
            /// </summary>
            public const string Level200 = "/EndGame/Level200";
            /// <summary>
            /// Ten keys numbered from 1 to 10, with no Random0. A zero-based random index from 0 to
            /// 9 needs 1 added before it is joined to the name: 0 becomes "/EndGame/Random1" and 9
            /// becomes "/EndGame/Random10". Adding a text means raising the upper bound wherever
            /// such a number is drawn.
            /// </summary>
            public const string Random1 = "/EndGame/Random1";
            public const string Random2 = "/EndGame/Random2";
            public const string Random3 = "/EndGame/Random3";
            public const string Random4 = "/EndGame/Random4";
            public const string Random5 = "/EndGame/Random5";
            public const string Random6 = "/EndGame/Random6";
            public const string Random7 = "/EndGame/Random7";
            public const string Random8 = "/EndGame/Random8";
            public const string Random9 = "/EndGame/Random9";
            public const string Random10 = "/EndGame/Random10";
        }

        /// <summary>
        /// Three names here are close to one another: FEEDBACK, FeedbackUs and FeedbackSuccess.
        /// Settings adds a FeedBack with a capital B. C# tells names apart by case, and the values
        /// carry the same case differences, so the spelling has to be taken over letter by letter.
        /// </summary>
        public static class FeedbackPanel
        {
            /// <summary>
            /// Upper case is part of the key itself, whatever case the displayed text has. Changing
            /// it to the style of its neighbours would alter the string and require the same edit
            /// in each vocabulary.
            /// </summary>
            public const string FEEDBACK = "/FeedbackPanel/FEEDBACK";
            public const string FeedbackSuccess = "/FeedbackPanel/FeedbackSuccess";
            public const string FeedbackUs = "/FeedbackPanel/FeedbackUs";
            public const string Quote = "/FeedbackPanel/Quote";
            public const string Send = "/FeedbackPanel/Send";
        }

        /// <summary>
        /// Two keys begin alike but are independent texts: WinLevelToOpenMore and WinLevelToUnlock.
        /// AllLevelsDone likewise has a near twin in Home.AllLevelsWon, so a search for one wording
        /// should cover both groups before a text is changed.
        /// </summary>
        public static class FinishMode
        {
            public const string AllLevelsDone = "/FinishMode/AllLevelsDone";
            public const string KeepPlayingText = "/FinishMode/KeepPlayingText";
            public const string WinLevelToOpenMore = "/FinishMode/WinLevelToOpenMore";
            public const string WinLevelToUnlock = "/FinishMode/WinLevelToUnlock";
        }

        /// <summary>
        /// Texts about hearts are spread over three groups. Besides these five there are
        /// Common.NoHeart, and Message.ReceiveHeartText and Message.UnlimitedHeart. A change of
        /// wording, such as calling hearts "lives", has to follow all three groups to stay
        /// consistent.
        /// </summary>
        public static class HeartPanel
        {
            public const string GetAHeartText = "/HeartPanel/GetAHeartText";
            public const string Hearts = "/HeartPanel/Hearts";
            public const string NextHeartIn = "/HeartPanel/NextHeartIn";
            public const string NoLivesText = "/HeartPanel/NoLivesText";
            public const string WatchForHeart = "/HeartPanel/WatchForHeart";
        }

        /// <summary>
        /// Contains 160 numbered keys, at most one per level, and then six keys without a number.
        /// Forty levels from 1 to 200 have no hint key, the first being 5, 10 and 14 and the last
        /// 190, 192, 196 and 200. A number therefore cannot be turned into a hint key without first
        /// knowing that the level has one. The gaps are not those of LevelText: level 5 has a level
        /// text but no hint, while level 125 has a hint but no level text.
        /// </summary>
        public static class Hint
        {
            public const string Level1 = "/Hint/Level1";
            public const string Level2 = "/Hint/Level2";
            public const string Level3 = "/Hint/Level3";
            public const string Level4 = "/Hint/Level4";
            /// <summary>
            /// The numbering jumps from 4 to 6 here, the first of the gaps. The position of a
            /// constant in the list therefore says nothing about its level: this is the fifth entry
            /// but belongs to level 6, and the distance grows with each later gap.
            /// </summary>
            public const string Level6 = "/Hint/Level6";
            public const string Level7 = "/Hint/Level7";
            public const string Level8 = "/Hint/Level8";
            public const string Level9 = "/Hint/Level9";
            public const string Level11 = "/Hint/Level11";
            public const string Level12 = "/Hint/Level12";
            public const string Level13 = "/Hint/Level13";
            public const string Level15 = "/Hint/Level15";
            public const string Level16 = "/Hint/Level16";
            public const string Level17 = "/Hint/Level17";
            public const string Level18 = "/Hint/Level18";
            public const string Level19 = "/Hint/Level19";
            public const string Level20 = "/Hint/Level20";
            public const string Level21 = "/Hint/Level21";
            public const string Level22 = "/Hint/Level22";
            public const string Level24 = "/Hint/Level24";
            public const string Level27 = "/Hint/Level27";
            public const string Level29 = "/Hint/Level29";
            public const string Level30 = "/Hint/Level30";
            public const string Level31 = "/Hint/Level31";
            public const string Level33 = "/Hint/Level33";
            public const string Level34 = "/Hint/Level34";
            public const string Level36 = "/Hint/Level36";
            public const string Level37 = "/Hint/Level37";
            public const string Level39 = "/Hint/Level39";
            public const string Level40 = "/Hint/Level40";
            public const string Level42 = "/Hint/Level42";
            public const string Level44 = "/Hint/Level44";
            public const string Level45 = "/Hint/Level45";
            public const string Level46 = "/Hint/Level46";
            public const string Level47 = "/Hint/Level47";
            public const string Level48 = "/Hint/Level48";
            public const string Level50 = "/Hint/Level50";
            public const string Level53 = "/Hint/Level53";
            public const string Level54 = "/Hint/Level54";
            public const string Level55 = "/Hint/Level55";
            public const string Level56 = "/Hint/Level56";
            public const string Level58 = "/Hint/Level58";
            public const string Level60 = "/Hint/Level60";
            public const string Level62 = "/Hint/Level62";
            public const string Level63 = "/Hint/Level63";
            public const string Level64 = "/Hint/Level64";
            public const string Level65 = "/Hint/Level65";
            public const string Level66 = "/Hint/Level66";
            public const string Level67 = "/Hint/Level67";
            public const string Level68 = "/Hint/Level68";
            public const string Level70 = "/Hint/Level70";
            public const string Level71 = "/Hint/Level71";
            public const string Level72 = "/Hint/Level72";
            public const string Level74 = "/Hint/Level74";
            public const string Level75 = "/Hint/Level75";
            public const string Level76 = "/Hint/Level76";
            public const string Level77 = "/Hint/Level77";
            public const string Level78 = "/Hint/Level78";
            public const string Level79 = "/Hint/Level79";
            public const string Level80 = "/Hint/Level80";
            public const string Level81 = "/Hint/Level81";
            public const string Level82 = "/Hint/Level82";
            public const string Level83 = "/Hint/Level83";
            public const string Level84 = "/Hint/Level84";
            public const string Level85 = "/Hint/Level85";
            public const string Level86 = "/Hint/Level86";
            public const string Level87 = "/Hint/Level87";
            public const string Level88 = "/Hint/Level88";
            public const string Level89 = "/Hint/Level89";
            public const string Level90 = "/Hint/Level90";
            public const string Level92 = "/Hint/Level92";
            public const string Level93 = "/Hint/Level93";
            public const string Level94 = "/Hint/Level94";
            public const string Level95 = "/Hint/Level95";
            public const string Level96 = "/Hint/Level96";
            public const string Level98 = "/Hint/Level98";
            public const string Level99 = "/Hint/Level99";
            /// <summary>
            /// The 78th entry of the group, so 22 of the first hundred levels are without a hint
            /// key. The second hundred has 82 entries and 18 gaps.
            /// </summary>
            public const string Level100 = "/Hint/Level100";
            public const string Level102 = "/Hint/Level102";
            public const string Level103 = "/Hint/Level103";
            public const string Level104 = "/Hint/Level104";
            public const string Level105 = "/Hint/Level105";
            public const string Level106 = "/Hint/Level106";
            public const string Level107 = "/Hint/Level107";
            public const string Level108 = "/Hint/Level108";
            public const string Level109 = "/Hint/Level109";
            public const string Level110 = "/Hint/Level110";
            public const string Level112 = "/Hint/Level112";
            public const string Level113 = "/Hint/Level113";
            public const string Level114 = "/Hint/Level114";
            public const string Level116 = "/Hint/Level116";
            public const string Level117 = "/Hint/Level117";
            public const string Level118 = "/Hint/Level118";
            public const string Level120 = "/Hint/Level120";
            public const string Level121 = "/Hint/Level121";
            public const string Level122 = "/Hint/Level122";
            public const string Level124 = "/Hint/Level124";
            /// <summary>
            /// Level 125 has a key here but none in LevelText. The same is true of levels 145, 147,
            /// 159, 167, 177, 182, 186 and 188, so the existence of a hint does not show that the
            /// level also has a text.
            /// </summary>
            public const string Level125 = "/Hint/Level125";
            public const string Level126 = "/Hint/Level126";
            public const string Level127 = "/Hint/Level127";
            public const string Level128 = "/Hint/Level128";
            public const string Level130 = "/Hint/Level130";
            public const string Level131 = "/Hint/Level131";
            public const string Level132 = "/Hint/Level132";
            public const string Level133 = "/Hint/Level133";
            public const string Level134 = "/Hint/Level134";
            public const string Level135 = "/Hint/Level135";
            public const string Level136 = "/Hint/Level136";
            public const string Level137 = "/Hint/Level137";
            public const string Level138 = "/Hint/Level138";
            public const string Level139 = "/Hint/Level139";
            public const string Level140 = "/Hint/Level140";
            public const string Level141 = "/Hint/Level141";
            public const string Level142 = "/Hint/Level142";
            public const string Level144 = "/Hint/Level144";
            public const string Level145 = "/Hint/Level145";
            public const string Level146 = "/Hint/Level146";
            public const string Level147 = "/Hint/Level147";
            public const string Level148 = "/Hint/Level148";
            public const string Level149 = "/Hint/Level149";
            public const string Level150 = "/Hint/Level150";
            public const string Level151 = "/Hint/Level151";
            public const string Level152 = "/Hint/Level152";
            public const string Level154 = "/Hint/Level154";
            public const string Level155 = "/Hint/Level155";
            public const string Level156 = "/Hint/Level156";
            public const string Level157 = "/Hint/Level157";
            public const string Level158 = "/Hint/Level158";
            public const string Level159 = "/Hint/Level159";
            public const string Level160 = "/Hint/Level160";
            public const string Level162 = "/Hint/Level162";
            public const string Level164 = "/Hint/Level164";
            public const string Level165 = "/Hint/Level165";
            public const string Level166 = "/Hint/Level166";
            public const string Level167 = "/Hint/Level167";
            public const string Level168 = "/Hint/Level168";
            public const string Level169 = "/Hint/Level169";
            public const string Level170 = "/Hint/Level170";
            public const string Level172 = "/Hint/Level172";
            public const string Level174 = "/Hint/Level174";
            public const string Level176 = "/Hint/Level176";
            public const string Level177 = "/Hint/Level177";
            public const string Level178 = "/Hint/Level178";
            public const string Level179 = "/Hint/Level179";
            public const string Level181 = "/Hint/Level181";
            public const string Level182 = "/Hint/Level182";
            public const string Level183 = "/Hint/Level183";
            public const string Level184 = "/Hint/Level184";
            public const string Level185 = "/Hint/Level185";
            public const string Level186 = "/Hint/Level186";
            public const string Level187 = "/Hint/Level187";
            public const string Level188 = "/Hint/Level188";
            public const string Level189 = "/Hint/Level189";
            public const string Level191 = "/Hint/Level191";
            public const string Level193 = "/Hint/Level193";
            public const string Level194 = "/Hint/Level194";
            public const string Level195 = "/Hint/Level195";
            public const string Level197 = "/Hint/Level197";
            public const string Level198 = "/Hint/Level198";
            /// <summary>
            /// The last numbered hint. Level 200 has none, although EndGame goes on to 200, so the
            /// highest level number of one group must not be used as the loop limit for another.
            /// </summary>
            public const string Level199 = "/Hint/Level199";
            /// <summary>
            /// From here to the end of the group the keys are named and not numbered. EscapeBlock
            /// and MoveCat occur in LevelText as well, where they lead to other keys, so a caller
            /// has to pick the group that fits its purpose.
            /// </summary>
            public const string EscapeBlock = "/Hint/EscapeBlock";
            /// <summary>
            /// The amount 10 is part of the key name. Giving out another number of hints changes
            /// neither the key nor its text by itself; the vocabulary entry and the code that
            /// grants the hints have to be kept in step by hand.
            /// </summary>
            public const string Get10Hint = "/Hint/Get10Hint";
            public const string MoveCat = "/Hint/MoveCat";
            public const string NeedSomeHelp = "/Hint/NeedSomeHelp";
            public const string ShowAHint = "/Hint/ShowAHint";
            public const string Tips = "/Hint/Tips";
        }

        /// <summary>
        /// Spin in this group is a single label, while ID.Spin is a class of its own with the
        /// wheel's texts. Loc.ID.Home.Spin can be passed as a string; Loc.ID.Spin needs a further
        /// member after it.
        /// </summary>
        public static class Home
        {
            public const string AllLevelsWon = "/Home/AllLevelsWon";
            public const string NewLevelEveryWeek = "/Home/NewLevelEveryWeek";
            public const string Spin = "/Home/Spin";
            public const string UpdateComingSoon = "/Home/UpdateComingSoon";
        }

        /// <summary>
        /// Mixes pack names with labels. Easy, Hard, Kid, Master and Medium stand in alphabetical
        /// order among the rest, not in order of difficulty, so code that needs a ranking must
        /// define it itself and cannot take it from the order of declaration.
        /// </summary>
        public static class IQPack
        {
            public const string Complete = "/IQPack/Complete";
            public const string Easy = "/IQPack/Easy";
            public const string Hard = "/IQPack/Hard";
            public const string Kid = "/IQPack/Kid";
            public const string Lives = "/IQPack/Lives";
            public const string Master = "/IQPack/Master";
            public const string Medium = "/IQPack/Medium";
            public const string Pack = "/IQPack/Pack";
            public const string Title = "/IQPack/Title";
            public const string UnlockAt = "/IQPack/UnlockAt";
        }

        /// <summary>
        /// An ordinary group whose first segment is "/Keys/", not a list of the catalogue's keys. A
        /// using static of Loc.ID would bring the short name Keys into scope together with all
        /// other groups, where it can be mistaken for something else.
        /// </summary>
        public static class Keys
        {
            public const string Shake = "/Keys/Shake";
            public const string Tilt = "/Keys/Tilt";
        }

        /// <summary>
        /// A group with one text. The label for the language entry in the settings is a different
        /// key, Settings.LanguageText, and the two also differ in spelling.
        /// </summary>
        public static class Language
        {
            /// <summary>
            /// The missing letter is in the value too, so correcting only the string would point
            /// the constant at another key. Renaming has to cover the constant, the value and each
            /// vocabulary in one step.
            /// </summary>
            public const string LangugeText = "/Language/LangugeText";
        }

        /// <summary>
        /// Has a key for each level from 1 to 124 and becomes sparse after that: 17 of the levels
        /// from 125 to 200 are left out, namely 125, 145, 147, 159, 161, 163, 167, 171, 177, 180,
        /// 182, 186, 188, 190, 192, 196 and 200. Code tried out only on early levels will not meet
        /// a gap. After the numbered keys come two extra texts for level 195 and then keys with
        /// names in place of numbers.
        /// </summary>
        public static class LevelText
        {
            public const string Level1 = "/LevelText/Level1";
            public const string Level2 = "/LevelText/Level2";
            public const string Level3 = "/LevelText/Level3";
            public const string Level4 = "/LevelText/Level4";
            public const string Level5 = "/LevelText/Level5";
            public const string Level6 = "/LevelText/Level6";
            public const string Level7 = "/LevelText/Level7";
            public const string Level8 = "/LevelText/Level8";
            public const string Level9 = "/LevelText/Level9";
            public const string Level10 = "/LevelText/Level10";
            public const string Level11 = "/LevelText/Level11";
            public const string Level12 = "/LevelText/Level12";
            public const string Level13 = "/LevelText/Level13";
            public const string Level14 = "/LevelText/Level14";
            public const string Level15 = "/LevelText/Level15";
            public const string Level16 = "/LevelText/Level16";
            public const string Level17 = "/LevelText/Level17";
            public const string Level18 = "/LevelText/Level18";
            public const string Level19 = "/LevelText/Level19";
            public const string Level20 = "/LevelText/Level20";
            public const string Level21 = "/LevelText/Level21";
            public const string Level22 = "/LevelText/Level22";
            public const string Level23 = "/LevelText/Level23";
            public const string Level24 = "/LevelText/Level24";
            public const string Level25 = "/LevelText/Level25";
            public const string Level26 = "/LevelText/Level26";
            public const string Level27 = "/LevelText/Level27";
            public const string Level28 = "/LevelText/Level28";
            public const string Level29 = "/LevelText/Level29";
            public const string Level30 = "/LevelText/Level30";
            public const string Level31 = "/LevelText/Level31";
            public const string Level32 = "/LevelText/Level32";
            public const string Level33 = "/LevelText/Level33";
            public const string Level34 = "/LevelText/Level34";
            public const string Level35 = "/LevelText/Level35";
            public const string Level36 = "/LevelText/Level36";
            public const string Level37 = "/LevelText/Level37";
            public const string Level38 = "/LevelText/Level38";
            public const string Level39 = "/LevelText/Level39";
            public const string Level40 = "/LevelText/Level40";
            public const string Level41 = "/LevelText/Level41";
            public const string Level42 = "/LevelText/Level42";
            public const string Level43 = "/LevelText/Level43";
            public const string Level44 = "/LevelText/Level44";
            public const string Level45 = "/LevelText/Level45";
            public const string Level46 = "/LevelText/Level46";
            public const string Level47 = "/LevelText/Level47";
            public const string Level48 = "/LevelText/Level48";
            public const string Level49 = "/LevelText/Level49";
            public const string Level50 = "/LevelText/Level50";
            public const string Level51 = "/LevelText/Level51";
            public const string Level52 = "/LevelText/Level52";
            public const string Level53 = "/LevelText/Level53";
            public const string Level54 = "/LevelText/Level54";
            public const string Level55 = "/LevelText/Level55";
            public const string Level56 = "/LevelText/Level56";
            public const string Level57 = "/LevelText/Level57";
            public const string Level58 = "/LevelText/Level58";
            public const string Level59 = "/LevelText/Level59";
            public const string Level60 = "/LevelText/Level60";
            public const string Level61 = "/LevelText/Level61";
            public const string Level62 = "/LevelText/Level62";
            public const string Level63 = "/LevelText/Level63";
            public const string Level64 = "/LevelText/Level64";
            public const string Level65 = "/LevelText/Level65";
            public const string Level66 = "/LevelText/Level66";
            public const string Level67 = "/LevelText/Level67";
            public const string Level68 = "/LevelText/Level68";
            public const string Level69 = "/LevelText/Level69";
            public const string Level70 = "/LevelText/Level70";
            public const string Level71 = "/LevelText/Level71";
            public const string Level72 = "/LevelText/Level72";
            public const string Level73 = "/LevelText/Level73";
            public const string Level74 = "/LevelText/Level74";
            public const string Level75 = "/LevelText/Level75";
            public const string Level76 = "/LevelText/Level76";
            public const string Level77 = "/LevelText/Level77";
            public const string Level78 = "/LevelText/Level78";
            public const string Level79 = "/LevelText/Level79";
            public const string Level80 = "/LevelText/Level80";
            public const string Level81 = "/LevelText/Level81";
            public const string Level82 = "/LevelText/Level82";
            public const string Level83 = "/LevelText/Level83";
            public const string Level84 = "/LevelText/Level84";
            public const string Level85 = "/LevelText/Level85";
            public const string Level86 = "/LevelText/Level86";
            public const string Level87 = "/LevelText/Level87";
            public const string Level88 = "/LevelText/Level88";
            public const string Level89 = "/LevelText/Level89";
            public const string Level90 = "/LevelText/Level90";
            public const string Level91 = "/LevelText/Level91";
            public const string Level92 = "/LevelText/Level92";
            public const string Level93 = "/LevelText/Level93";
            public const string Level94 = "/LevelText/Level94";
            public const string Level95 = "/LevelText/Level95";
            public const string Level96 = "/LevelText/Level96";
            public const string Level97 = "/LevelText/Level97";
            public const string Level98 = "/LevelText/Level98";
            public const string Level99 = "/LevelText/Level99";
            public const string Level100 = "/LevelText/Level100";
            public const string Level101 = "/LevelText/Level101";
            public const string Level102 = "/LevelText/Level102";
            public const string Level103 = "/LevelText/Level103";
            public const string Level104 = "/LevelText/Level104";
            public const string Level105 = "/LevelText/Level105";
            public const string Level106 = "/LevelText/Level106";
            public const string Level107 = "/LevelText/Level107";
            public const string Level108 = "/LevelText/Level108";
            public const string Level109 = "/LevelText/Level109";
            public const string Level110 = "/LevelText/Level110";
            public const string Level111 = "/LevelText/Level111";
            public const string Level112 = "/LevelText/Level112";
            public const string Level113 = "/LevelText/Level113";
            public const string Level114 = "/LevelText/Level114";
            public const string Level115 = "/LevelText/Level115";
            public const string Level116 = "/LevelText/Level116";
            public const string Level117 = "/LevelText/Level117";
            public const string Level118 = "/LevelText/Level118";
            public const string Level119 = "/LevelText/Level119";
            public const string Level120 = "/LevelText/Level120";
            public const string Level121 = "/LevelText/Level121";
            public const string Level122 = "/LevelText/Level122";
            public const string Level123 = "/LevelText/Level123";
            public const string Level124 = "/LevelText/Level124";
            /// <summary>
            /// The first gap of the group lies just before this line: 124 is followed by 126. Up to
            /// 124 a key joined from the number is certain to be defined here; from 125 on, each
            /// level has to be checked.
            /// </summary>
            public const string Level126 = "/LevelText/Level126";
            public const string Level127 = "/LevelText/Level127";
            public const string Level128 = "/LevelText/Level128";
            public const string Level129 = "/LevelText/Level129";
            public const string Level130 = "/LevelText/Level130";
            public const string Level131 = "/LevelText/Level131";
            public const string Level132 = "/LevelText/Level132";
            public const string Level133 = "/LevelText/Level133";
            public const string Level134 = "/LevelText/Level134";
            public const string Level135 = "/LevelText/Level135";
            public const string Level136 = "/LevelText/Level136";
            public const string Level137 = "/LevelText/Level137";
            public const string Level138 = "/LevelText/Level138";
            public const string Level139 = "/LevelText/Level139";
            public const string Level140 = "/LevelText/Level140";
            public const string Level141 = "/LevelText/Level141";
            public const string Level142 = "/LevelText/Level142";
            public const string Level143 = "/LevelText/Level143";
            public const string Level144 = "/LevelText/Level144";
            public const string Level146 = "/LevelText/Level146";
            public const string Level148 = "/LevelText/Level148";
            public const string Level149 = "/LevelText/Level149";
            public const string Level150 = "/LevelText/Level150";
            public const string Level151 = "/LevelText/Level151";
            public const string Level152 = "/LevelText/Level152";
            public const string Level153 = "/LevelText/Level153";
            public const string Level154 = "/LevelText/Level154";
            public const string Level155 = "/LevelText/Level155";
            public const string Level156 = "/LevelText/Level156";
            public const string Level157 = "/LevelText/Level157";
            public const string Level158 = "/LevelText/Level158";
            public const string Level160 = "/LevelText/Level160";
            public const string Level162 = "/LevelText/Level162";
            public const string Level164 = "/LevelText/Level164";
            public const string Level165 = "/LevelText/Level165";
            public const string Level166 = "/LevelText/Level166";
            public const string Level168 = "/LevelText/Level168";
            public const string Level169 = "/LevelText/Level169";
            public const string Level170 = "/LevelText/Level170";
            public const string Level172 = "/LevelText/Level172";
            public const string Level173 = "/LevelText/Level173";
            public const string Level174 = "/LevelText/Level174";
            public const string Level175 = "/LevelText/Level175";
            public const string Level176 = "/LevelText/Level176";
            public const string Level178 = "/LevelText/Level178";
            public const string Level179 = "/LevelText/Level179";
            public const string Level181 = "/LevelText/Level181";
            public const string Level183 = "/LevelText/Level183";
            public const string Level184 = "/LevelText/Level184";
            public const string Level185 = "/LevelText/Level185";
            public const string Level187 = "/LevelText/Level187";
            public const string Level189 = "/LevelText/Level189";
            public const string Level191 = "/LevelText/Level191";
            public const string Level193 = "/LevelText/Level193";
            public const string Level194 = "/LevelText/Level194";
            public const string Level195 = "/LevelText/Level195";
            public const string Level197 = "/LevelText/Level197";
            public const string Level198 = "/LevelText/Level198";
            /// <summary>
            /// The end of the plain numbers; there is no Level200. The lettered keys that follow go
            /// back to level 195, so the numbers in this group do not rise steadily to the end.
            /// </summary>
            public const string Level199 = "/LevelText/Level199";
            /// <summary>
            /// Level 195 has three keys in this group: the plain Level195 further up and the two
            /// lettered ones here. Letters are otherwise a feature of BubbleText, which has its own
            /// Level195a and Level195b. "/LevelText/Level195a" and "/BubbleText/Level195a" are
            /// different texts, so the group decides which one is shown.
            /// </summary>
            public const string Level195a = "/LevelText/Level195a";
            public const string Level195b = "/LevelText/Level195b";
            /// <summary>
            /// The value has a space after the second slash, so it is not equal to a key joined
            /// from the group and the constant's name. Refer to it through the constant and do not
            /// rebuild it with nameof. Hint.EscapeBlock has no such space.
            /// </summary>
            public const string EscapeBlock = "/LevelText/ EscapeBlock";
            public const string Boy = "/LevelText/Boy";
            public const string CarEscape = "/LevelText/CarEscape";
            /// <summary>
            /// Break.TipDotConnect is a separate key that contains the same word. Renaming the
            /// puzzle in the texts therefore touches at least two entries in each vocabulary.
            /// </summary>
            public const string DotConnect = "/LevelText/DotConnect";
            public const string Girl = "/LevelText/Girl";
            public const string ItBoy = "/LevelText/ItBoy";
            public const string Quorvane = "/LevelText/Quorvane";
            public const string MoveCat = "/LevelText/MoveCat";
            public const string MoveSushi = "/LevelText/MoveSushi";
            /// <summary>
            /// Starts with a small letter, unlike its neighbours, and callers must write it that
            /// way because C# identifiers are case-sensitive. A naming clean-up that capitalises
            /// the constant would leave the value behind, and one that capitalises both would need
            /// the vocabularies changed with it.
            /// </summary>
            public const string pharaoh = "/LevelText/pharaoh";
            public const string PlayBack = "/LevelText/PlayBack";
            public const string TapToClose = "/LevelText/TapToClose";
            public const string Brellisto = "/LevelText/Brellisto";
        }

        /// <summary>
        /// Shares the name ComingSoonText with Common. The keys "/Message/ComingSoonText" and
        /// "/Common/ComingSoonText" are translated separately, so the two can differ within one
        /// language. The string Common.MessageText is a label in another group and does not stand
        /// for this class.
        /// </summary>
        public static class Message
        {
            public const string ComingSoonText = "/Message/ComingSoonText";
            public const string NoConnectText = "/Message/NoConnectText";
            public const string ReceiveHeartText = "/Message/ReceiveHeartText";
            public const string ThisFeatureText = "/Message/ThisFeatureText";
            public const string TurnOnWifiText = "/Message/TurnOnWifiText";
            public const string UnlimitedHeart = "/Message/UnlimitedHeart";
        }

        /// <summary>
        /// Home and Shop in this group are strings, while ID.Home and ID.Shop are classes. Within
        /// Pause the short names mean the strings; from outside, Loc.ID.Pause.Shop is a label and
        /// Loc.ID.Shop a whole group. Leaving out "Pause" gives a compile error where a string is
        /// expected, not a wrong text.
        /// </summary>
        public static class Pause
        {
            public const string Home = "/Pause/Home";
            public const string PauseTitle = "/Pause/PauseTitle";
            public const string Resume = "/Pause/Resume";
            public const string SelectLevel = "/Pause/SelectLevel";
            public const string Shop = "/Pause/Shop";
        }

        /// <summary>
        /// A single text. C# does not allow a member to have the name of the class that encloses
        /// it, so a constant in this group could not be called just Quit; the same limit applies to
        /// a new key in any other group.
        /// </summary>
        public static class Quit
        {
            public const string QuitText = "/Quit/QuitText";
        }

        /// <summary>
        /// RateText and RateUsText are two keys here, and Settings.RateUs is a third in another
        /// group. EnjoyText and EnjoyGameText are just as close. Code completion lists them side by
        /// side, so compare the value and not only the start of the name.
        /// </summary>
        public static class Rate
        {
            public const string EnjoyGameText = "/Rate/EnjoyGameText";
            public const string EnjoyText = "/Rate/EnjoyText";
            public const string LaterText = "/Rate/LaterText";
            public const string RateText = "/Rate/RateText";
            public const string RateUsText = "/Rate/RateUsText";
            public const string ThankForReviewText = "/Rate/ThankForReviewText";
        }

        /// <summary>
        /// NewPack and PlayNextPack, like CompleteAllPack, speak of packs, whose names are kept in
        /// IQPack, while the other keys here do not mention them. A change in how packs are called
        /// has to be followed in both groups.
        /// </summary>
        public static class Result
        {
            public const string CompleteAllPack = "/Result/CompleteAllPack";
            public const string HintPlus = "/Result/HintPlus";
            public const string MainMode = "/Result/MainMode";
            public const string NewLevelsAreUnlockedText = "/Result/NewLevelsAreUnlockedText";
            public const string NewPack = "/Result/NewPack";
            public const string PlayNextPack = "/Result/PlayNextPack";
            public const string ReplayText = "/Result/ReplayText";
            public const string SkipText = "/Result/SkipText";
            public const string X2CoinText = "/Result/X2CoinText";
            public const string YouWinText = "/Result/YouWinText";
        }

        /// <summary>
        /// Text and Title say nothing by themselves, and Title also exists in Break and IQPack.
        /// Keep the group name visible where these are used; a using static of this class would
        /// leave a bare Text or Title at the call.
        /// </summary>
        public static class ScrollBack
        {
            public const string Text = "/ScrollBack/Text";
            public const string Title = "/ScrollBack/Title";
        }

        /// <summary>
        /// Several entries are labels for something that has a group of its own elsewhere:
        /// DailyReward beside Daily, FeedBack beside FeedbackPanel, RateUs beside Rate and
        /// LanguageText beside Language. The label and the texts of that other group are separate
        /// keys, so renaming a feature means editing both.
        /// </summary>
        public static class Settings
        {
            public const string DailyReward = "/Settings/DailyReward";
            public const string Fanpage = "/Settings/Fanpage";
            /// <summary>
            /// Written with a capital B in both name and value, unlike FeedbackUs and
            /// FeedbackSuccess in FeedbackPanel. A key typed by hand as "/Settings/Feedback" would
            /// be a different string.
            /// </summary>
            public const string FeedBack = "/Settings/FeedBack";
            public const string LanguageText = "/Settings/LanguageText";
            public const string LowSettings = "/Settings/LowSettings";
            public const string MusicText = "/Settings/MusicText";
            public const string RateUs = "/Settings/RateUs";
            public const string SettingsText = "/Settings/SettingsText";
            public const string Share = "/Settings/Share";
            public const string SoundText = "/Settings/SoundText";
            public const string VersionText = "/Settings/VersionText";
            public const string VibrationText = "/Settings/VibrationText";
        }

        /// <summary>
        /// Holds general shop labels together with the names of the skins. Select and Selected
        /// differ by two letters, and Skins and SkinShop stand close to the numbered Skin keys, so
        /// a search by the prefix "Skin" returns nine constants and not just the seven numbered
        /// ones.
        /// </summary>
        public static class Shop
        {
            public const string FreeCoins = "/Shop/FreeCoins";
            public const string NotEnoughMoney = "/Shop/NotEnoughMoney";
            public const string OneHint = "/Shop/OneHint";
            public const string Select = "/Shop/Select";
            public const string Selected = "/Shop/Selected";
            /// <summary>
            /// Seven skins numbered from 1 to 7, with no Skin0. A zero-based position in a list of
            /// skins needs 1 added: position 0 is "/Shop/Skin1" and position 6 is "/Shop/Skin7". An
            /// eighth skin needs a constant here and an entry in each vocabulary.
            /// </summary>
            public const string Skin1 = "/Shop/Skin1";
            public const string Skin2 = "/Shop/Skin2";
            public const string Skin3 = "/Shop/Skin3";
            public const string Skin4 = "/Shop/Skin4";
            public const string Skin5 = "/Shop/Skin5";
            public const string Skin6 = "/Shop/Skin6";
            public const string Skin7 = "/Shop/Skin7";
            public const string SkinShop = "/Shop/SkinShop";
            public const string Skins = "/Shop/Skins";
            public const string Store = "/Shop/Store";
            public const string WatchAdsToEarn = "/Shop/WatchAdsToEarn";
        }

        /// <summary>
        /// FreeSpin and OneFreeSpin are separate keys, the second with the amount fixed in its
        /// name. YouWon is also near Result.YouWinText and Common.YouReceived, which have their own
        /// texts, so a changed wording here does not carry over to them.
        /// </summary>
        public static class Spin
        {
            public const string FortuneWheel = "/Spin/FortuneWheel";
            public const string FreeSpin = "/Spin/FreeSpin";
            public const string OneFreeSpin = "/Spin/OneFreeSpin";
            public const string SpinAgain = "/Spin/SpinAgain";
            public const string YouWon = "/Spin/YouWon";
        }
    }
}
