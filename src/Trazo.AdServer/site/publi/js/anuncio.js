// Shared behaviour of the house-ad pages: texts in the player's language, the call to action,
// and the rewarded page's countdown. The game itself decides when the page may be closed.
(function () {
  "use strict";

  var params = new URLSearchParams(window.location.search);
  var language = (params.get("idioma") || navigator.language || "en").slice(0, 2).toLowerCase();

  // Texts of the script itself; English for any language without its own.
  var texts = {
    soon: { es: "¡Muy pronto en tu tienda!", de: "Bald in deinem Store!", en: "Coming soon to your store!" },
    // No number of its own: the game draws the lock's countdown, which started before this page loaded.
    wait: { es: "Sigue mirando para ganar tu recompensa", de: "Schau weiter, um deine Belohnung zu bekommen", en: "Keep watching to earn your reward" },
    ready: { es: "¡Recompensa lista! Ya puedes cerrar", de: "Belohnung bereit! Du kannst schließen", en: "Reward ready! You can close now" }
  };

  function say(name, value) {
    var entry = texts[name];
    return (entry[language] || entry.en).replace("{0}", value);
  }

  // Page texts carry one attribute per language, data-en being the fallback.
  document.querySelectorAll("[data-en]").forEach(function (element) {
    element.textContent = element.getAttribute("data-" + language) || element.getAttribute("data-en");
  });
  if (document.querySelector("[data-" + language + "]")) {
    document.documentElement.lang = language;
  }

  var picture = document.querySelector(".picture");
  if (picture) {
    // A gentle float draws the eye without flashing.
    var start = null;
    var float = function (now) {
      if (start === null) {
        start = now;
      }
      var t = (now - start) / 1000;
      picture.style.transform = "translateY(" + (Math.sin(t * 2) * 4).toFixed(2) + "px)";
      window.requestAnimationFrame(float);
    };
    window.requestAnimationFrame(float);
  }

  var cta = document.querySelector(".cta");
  if (cta) {
    cta.addEventListener("click", function (event) {
      event.preventDefault();
      cta.textContent = say("soon");
      cta.classList.add("done");
    });
  }

  var countdown = document.querySelector("[data-countdown]");
  if (countdown) {
    var left = parseInt(countdown.getAttribute("data-countdown"), 10) || 15;
    var show = function () {
      if (left > 0) {
        countdown.textContent = say("wait", left);
      } else {
        countdown.textContent = say("ready");
        countdown.classList.add("ready");
      }
    };
    show();
    var timer = window.setInterval(function () {
      left -= 1;
      show();
      if (left <= 0) {
        window.clearInterval(timer);
      }
    }, 1000);
  }
})();
