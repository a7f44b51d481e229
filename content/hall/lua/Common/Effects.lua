-- Visual effects shared by the games.
Effects = {}

-- Shakes the object at path below root with profile level of its Vibrator (the profiles are set on
-- the table's template: 1 a win, 2 a tie). Objects without a Vibrator stay still.
function Effects.Shake(root, path, level)
  local vibrator = Ui.Find(root, path):GetComponent(Vantor.Vibrator)
  if vibrator ~= nil then vibrator:StartVibration(level) end
end
