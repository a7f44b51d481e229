-- F3 shows or hides the frames-per-second counter (the shell's ShowFPS, on "GameManager").
FpsCounter = { KEY = Vexal.KeyCode.F3 }

function FpsCounter.Start()
  local host = Vexal.Scenode.Find("GameManager")
  FpsCounter.counter = host:GetComponent(Vantor.ShowFPS) or host:AddComponent(Vantor.ShowFPS)
  FpsCounter.counter.Enabled = false
  UpdateBeat:Add(FpsCounter.Update)
end

function FpsCounter.Update()
  if Vexal.Input.GetKeyDown(FpsCounter.KEY) then FpsCounter.Toggle() end
end

function FpsCounter.Toggle()
  local counter = FpsCounter.counter
  counter.Enabled = not counter.Enabled
  Vexal.Debug.Log("hall: frames-per-second counter " .. (counter.Enabled and "shown" or "hidden"))
end
