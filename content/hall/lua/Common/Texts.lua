-- Texts for right-to-left display. Labels that carry an ArabicLabel component hold their Arabic text
-- in reading order; HallManager.SetLabelToArabic shows it in display form.
Texts = {}

-- The display form of an Arabic text: letters joined and ordered right to left.
function Texts.Display(text)
  return Vantor.UIPersianUtils.ToALBPersian(text)
end
